namespace Engine.Data.Tiled;

/// <summary>A grid of tiles read from CSV layer data.</summary>
internal sealed class TiledTileLayer : TiledLayer
{
    private readonly uint[] _gids;

    internal TiledTileLayer(int width, int height, uint[] gids)
    {
        Width = width;
        Height = height;
        _gids = gids;
    }

    /// <summary>The layer width in tiles.</summary>
    public int Width { get; }

    /// <summary>The layer height in tiles.</summary>
    public int Height { get; }

    /// <summary>The raw global ids with flags, row by row from the top row.</summary>
    public ReadOnlySpan<uint> RawGids => _gids;

    /// <summary>Returns the tile at a column and row (row 0 is the top row, as in Tiled).</summary>
    public TiledGid GetGid(int column, int row)
    {
        if ((uint)column >= (uint)Width || (uint)row >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(column), $"cell ({column}, {row}) is outside layer '{Name}' of {Width}x{Height}");
        }

        return new TiledGid(_gids[row * Width + column]);
    }
}
