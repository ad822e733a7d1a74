using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a grid of tiles from a tileset sprite. The object's position is the map's bottom-left corner;
/// <see cref="Tiles"/> holds <see cref="Width"/> × <see cref="Height"/> tile ids row by row, row 0 the
/// top row (as Tiled stores them); id 0 is an empty cell and id n draws frame n − 1 of <see cref="Tileset"/>.
/// Each cell is <see cref="TileSize"/> world units square.
/// </summary>
public sealed class TileMapRenderer : Renderer
{
    /// <summary>Columns of the grid.</summary>
    public int Width;

    /// <summary>Rows of the grid.</summary>
    public int Height;

    /// <summary>Tile ids, Width × Height, row-major with row 0 at the top; 0 is empty.</summary>
    public int[] Tiles = Array.Empty<int>();

    /// <summary>The tileset: a sprite asset whose frames are the tiles (scene data names it by path, e.g. "art/gallery_tiles").</summary>
    public Sprite? Tileset;

    /// <summary>World units per cell side.</summary>
    public float TileSize = 1f;

    /// <summary>The tile id at a column and row (row 0 at the top), or 0 outside the grid or the array.</summary>
    public int GetTile(int column, int row)
    {
        if ((uint)column >= (uint)Width || (uint)row >= (uint)Height)
            return 0;
        var i = row * Width + column;
        return i < Tiles.Length ? Tiles[i] : 0;
    }

    /// <summary>The local bottom-left corner of a cell, before the transform.</summary>
    public Vector2 CellOrigin(int column, int row) => new(column * TileSize, (Height - 1 - row) * TileSize);

    /// <summary>The world box of the whole grid.</summary>
    public override Bounds Bounds => WorldBoundsOf(Vector2.Zero, new Vector2(Width * TileSize, Height * TileSize));
}
