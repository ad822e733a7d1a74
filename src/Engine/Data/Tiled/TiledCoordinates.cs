using System.Numerics;

namespace Engine.Data.Tiled;

/// <summary>
/// Converts Tiled pixel positions (origin top-left, y down) to world units (one unit per tile, origin at the map's
/// bottom-left, y up).
/// </summary>
internal readonly struct TiledCoordinates
{
    /// <summary>Creates a converter for a map's cell size and height.</summary>
    public TiledCoordinates(int tileWidth, int tileHeight, int mapHeightInTiles)
    {
        if (tileWidth <= 0 || tileHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tileWidth), "tile size must be positive");
        }

        TileWidth = tileWidth;
        TileHeight = tileHeight;
        MapHeight = mapHeightInTiles;
    }

    /// <summary>The cell width in pixels.</summary>
    public int TileWidth { get; }

    /// <summary>The cell height in pixels.</summary>
    public int TileHeight { get; }

    /// <summary>The map height in tiles.</summary>
    public int MapHeight { get; }

    /// <summary>Converts a Tiled pixel point to a world point.</summary>
    public Vector2 PixelToWorld(float x, float y) => new(x / TileWidth, MapHeight - y / TileHeight);

    /// <summary>Converts a world point back to a Tiled pixel point.</summary>
    public Vector2 WorldToPixel(Vector2 world) => new(world.X * TileWidth, (MapHeight - world.Y) * TileHeight);

    /// <summary>Returns the world rectangle covered by a tile cell (row 0 is Tiled's top row).</summary>
    public WorldRect CellToWorld(int column, int row) => new(column, MapHeight - row - 1, 1, 1);

    /// <summary>Returns the world rectangle covered by a block of cells whose Y is Tiled's top row of the block.</summary>
    public WorldRect CellsToWorld(CellRect cells) => new(cells.X, MapHeight - cells.Y - cells.Height, cells.Width, cells.Height);

    /// <summary>
    /// Returns the world-space centre of an object, honouring that tile objects are anchored at their bottom-left and other
    /// shapes at their top-left, and the object's rotation about that anchor; a layer's pixel offset is added when given.
    /// </summary>
    public Vector2 ObjectCenter(TiledObject obj, TiledLayer? layer = null)
    {
        var bounds = LocalBounds(obj);
        var local = Rotate(new Vector2((bounds.MinX + bounds.MaxX) * 0.5f, (bounds.MinY + bounds.MaxY) * 0.5f), obj.Rotation);
        return ToWorld(obj, local, layer);
    }

    /// <summary>Returns the world-space axis-aligned box around an object, after rotation; a layer's pixel offset is added when given.</summary>
    public WorldRect ObjectBounds(TiledObject obj, TiledLayer? layer = null)
    {
        var b = LocalBounds(obj);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [new(b.MinX, b.MinY), new(b.MaxX, b.MinY), new(b.MinX, b.MaxY), new(b.MaxX, b.MaxY)];
        foreach (var corner in corners)
        {
            var world = ToWorld(obj, Rotate(corner, obj.Rotation), layer);
            min = Vector2.Min(min, world);
            max = Vector2.Max(max, world);
        }

        return new WorldRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 ToWorld(TiledObject obj, Vector2 local, TiledLayer? layer)
    {
        var offsetX = layer?.OffsetX ?? 0f;
        var offsetY = layer?.OffsetY ?? 0f;
        return PixelToWorld(obj.X + local.X + offsetX, obj.Y + local.Y + offsetY);
    }

    // Extent relative to the anchor in Tiled's y-down pixels, before rotation.
    private static (float MinX, float MinY, float MaxX, float MaxY) LocalBounds(TiledObject obj)
    {
        switch (obj.Shape)
        {
            case TiledObjectShape.Point:
                return (0, 0, 0, 0);
            case TiledObjectShape.Tile:
                return (0, -obj.Height, obj.Width, 0);
            case TiledObjectShape.Polygon:
            case TiledObjectShape.Polyline:
                if (obj.Points.Count == 0)
                {
                    return (0, 0, 0, 0);
                }

                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (var i = 0; i < obj.Points.Count; i++)
                {
                    var p = obj.Points[i];
                    minX = MathF.Min(minX, p.X);
                    minY = MathF.Min(minY, p.Y);
                    maxX = MathF.Max(maxX, p.X);
                    maxY = MathF.Max(maxY, p.Y);
                }

                return (minX, minY, maxX, maxY);
            default:
                return (0, 0, obj.Width, obj.Height);
        }
    }

    // Tiled rotates clockwise on screen; with y pointing down that is the ordinary rotation matrix.
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
