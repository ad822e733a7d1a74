namespace Engine.Data.Tiled;

/// <summary>A finite orthogonal Tiled map: its grid, tilesets, layers in file order and custom properties.</summary>
internal sealed class TiledMap
{
    private Dictionary<int, TiledObject>? _objectsById;

    /// <summary>The normalised path the map was read from.</summary>
    public required string SourcePath { get; init; }

    /// <summary>The map width in tiles.</summary>
    public required int Width { get; init; }

    /// <summary>The map height in tiles.</summary>
    public required int Height { get; init; }

    /// <summary>The width of a grid cell in pixels.</summary>
    public required int TileWidth { get; init; }

    /// <summary>The height of a grid cell in pixels.</summary>
    public required int TileHeight { get; init; }

    /// <summary>The orientation; always "orthogonal", since the reader rejects the others.</summary>
    public string Orientation { get; init; } = "orthogonal";

    /// <summary>Whether the map is infinite; always false, since the reader rejects infinite maps.</summary>
    public bool Infinite { get; init; }

    /// <summary>The map's class, or "".</summary>
    public string Class { get; init; } = "";

    /// <summary>The map's custom properties.</summary>
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>The tilesets with their first global ids, in ascending firstgid order.</summary>
    public required IReadOnlyList<TiledMapTileset> Tilesets { get; init; }

    /// <summary>All tile, object and image layers in file order, with group layers flattened away.</summary>
    public required IReadOnlyList<TiledLayer> Layers { get; init; }

    /// <summary>Converts between Tiled pixels and world units for this map.</summary>
    public TiledCoordinates Coordinates => new(TileWidth, TileHeight, Height);

    /// <summary>Returns the first layer with the given name, or null.</summary>
    public TiledLayer? FindLayer(string name)
    {
        foreach (var layer in Layers)
        {
            if (layer.Name == name)
            {
                return layer;
            }
        }

        return null;
    }

    /// <summary>Returns the object with the given id from any object group, or null.</summary>
    public TiledObject? FindObject(int id)
    {
        if (_objectsById is null)
        {
            var index = new Dictionary<int, TiledObject>();
            foreach (var layer in Layers)
            {
                if (layer is TiledObjectGroup group)
                {
                    foreach (var obj in group.Objects)
                    {
                        index.TryAdd(obj.Id, obj);
                    }
                }
            }

            _objectsById = index;
        }

        return _objectsById.TryGetValue(id, out var found) ? found : null;
    }

    /// <summary>Returns the tileset a global tile id belongs to, or null when no tileset covers it.</summary>
    public TiledMapTileset? FindTileset(TiledGid gid)
    {
        if (gid.IsEmpty)
        {
            return null;
        }

        TiledMapTileset? best = null;
        foreach (var entry in Tilesets)
        {
            if (entry.FirstGid <= gid.Id && (best is null || entry.FirstGid > best.FirstGid))
            {
                best = entry;
            }
        }

        return best is not null && best.Tileset.ContainsTile((int)(gid.Id - best.FirstGid)) ? best : null;
    }

    /// <summary>Returns the per-tile data (class, properties) of a global tile id, or null when it has none.</summary>
    public TiledTile? GetTile(TiledGid gid)
    {
        var entry = FindTileset(gid);
        return entry?.Tileset.GetTile((int)(gid.Id - entry.FirstGid));
    }
}
