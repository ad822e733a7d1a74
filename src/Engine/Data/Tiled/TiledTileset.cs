namespace Engine.Data.Tiled;

/// <summary>A tileset read from a .tsx file or embedded in a map.</summary>
internal sealed class TiledTileset
{
    /// <summary>The tileset name.</summary>
    public required string Name { get; init; }

    /// <summary>The normalised path of the .tsx file, or null for a tileset embedded in a map.</summary>
    public string? SourcePath { get; init; }

    /// <summary>The tileset's class, or "".</summary>
    public string Class { get; init; } = "";

    /// <summary>The width of one tile in pixels.</summary>
    public required int TileWidth { get; init; }

    /// <summary>The height of one tile in pixels.</summary>
    public required int TileHeight { get; init; }

    /// <summary>The number of tiles.</summary>
    public required int TileCount { get; init; }

    /// <summary>The number of tile columns in the image (0 for image collections).</summary>
    public required int Columns { get; init; }

    /// <summary>Pixels between neighbouring tiles in the image.</summary>
    public int Spacing { get; init; }

    /// <summary>Pixels around the tiles at the image border.</summary>
    public int Margin { get; init; }

    /// <summary>The shared image, or null when every tile has its own image.</summary>
    public TiledImage? Image { get; init; }

    /// <summary>Per-tile data keyed by local id; tiles with no class, properties or image have no entry.</summary>
    public IReadOnlyDictionary<int, TiledTile> Tiles { get; init; } = new Dictionary<int, TiledTile>();

    /// <summary>The tileset's custom properties.</summary>
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>Whether the local id names a tile that exists in this tileset.</summary>
    public bool ContainsTile(int localId) =>
        Image is null ? Tiles.ContainsKey(localId) : localId >= 0 && localId < TileCount;

    /// <summary>Returns the data of a tile, or null when the tile has none.</summary>
    public TiledTile? GetTile(int localId) => Tiles.TryGetValue(localId, out var tile) ? tile : null;

    /// <summary>Returns the pixel rectangle of a tile inside the shared image (top-left origin, as in the image file).</summary>
    public (int X, int Y, int Width, int Height) GetSourceRectangle(int localId)
    {
        if (Image is null || Columns <= 0)
        {
            throw new InvalidOperationException($"tileset '{Name}' has no shared image to cut tiles from");
        }

        var column = localId % Columns;
        var row = localId / Columns;
        return (Margin + column * (TileWidth + Spacing), Margin + row * (TileHeight + Spacing), TileWidth, TileHeight);
    }
}
