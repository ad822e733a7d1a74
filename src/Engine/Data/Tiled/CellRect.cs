namespace Engine.Data.Tiled;

/// <summary>A rectangle of whole grid cells: X is the first column, Y the first row in the grid's own row order, Width and Height in cells.</summary>
internal readonly record struct CellRect(int X, int Y, int Width, int Height)
{
    /// <summary>Number of cells covered.</summary>
    public int Area => Width * Height;

    /// <summary>Whether the cell at (column, row) lies inside this rectangle.</summary>
    public bool Contains(int column, int row) =>
        column >= X && column < X + Width && row >= Y && row < Y + Height;
}
