namespace Engine.Data.Tiled;

/// <summary>Merges solid grid cells into a few non-overlapping rectangles for static colliders.</summary>
internal static class TileColliderMerger
{
    /// <summary>Merges the true cells of a grid indexed [row, column], so that array literals read like the map.</summary>
    public static List<CellRect> Merge(bool[,] solid)
    {
        ArgumentNullException.ThrowIfNull(solid);
        var rows = solid.GetLength(0);
        var columns = solid.GetLength(1);
        return Merge(columns, rows, (column, row) => solid[row, column]);
    }

    /// <summary>
    /// Merges the cells for which <paramref name="isSolid"/>(column, row) is true: each row is cut into horizontal runs, and a
    /// run continues the rectangle above it when that rectangle has exactly the same columns. Results are ordered by first
    /// row, then column.
    /// </summary>
    public static List<CellRect> Merge(int width, int height, Func<int, int, bool> isSolid)
    {
        ArgumentNullException.ThrowIfNull(isSolid);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);

        var done = new List<CellRect>();

        // Rectangles still growing downwards, keyed by their column span; only spans seen in the previous row stay open.
        var open = new Dictionary<(int Start, int End), CellRect>();
        var next = new Dictionary<(int Start, int End), CellRect>();

        for (var row = 0; row < height; row++)
        {
            var column = 0;
            while (column < width)
            {
                if (!isSolid(column, row))
                {
                    column++;
                    continue;
                }

                var start = column;
                while (column < width && isSolid(column, row))
                {
                    column++;
                }

                var span = (start, column);
                next[span] = open.Remove(span, out var above)
                    ? above with { Height = above.Height + 1 }
                    : new CellRect(start, row, column - start, 1);
            }

            done.AddRange(open.Values);
            open.Clear();
            (open, next) = (next, open);
        }

        done.AddRange(open.Values);
        done.Sort(static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        return done;
    }
}
