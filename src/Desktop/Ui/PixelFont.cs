namespace Desktop.Ui;

/// <summary>
/// Sizes for the backend's pixel font. Its glyphs are drawn for one size; at any other size they are
/// resampled and small text turns to mush, so text is drawn at whole multiples of that size only, never
/// below the font's own size.
/// </summary>
public static class PixelFont
{
    /// <summary>The whole multiple of the font's base size nearest to the wanted size, at least the base size itself.</summary>
    public static int Size(float wanted, int baseSize)
    {
        baseSize = Math.Max(1, baseSize);
        var multiple = float.IsFinite(wanted) ? (int)MathF.Round(wanted / baseSize) : 1;
        return Math.Max(1, multiple) * baseSize;
    }

    /// <summary>
    /// <see cref="Size"/> for a line that has a given room: where rounding up would push the line past its
    /// room (the font's width grows in step with its size), the multiple below is taken instead.
    /// </summary>
    public static int SizeToFit(float wanted, int baseSize, float widthAtBase, float room)
    {
        var size = Size(wanted, baseSize);
        baseSize = Math.Max(1, baseSize);
        if (size > wanted && size > baseSize && widthAtBase * (size / baseSize) > room)
            size -= baseSize;
        return size;
    }

    /// <summary>Pixels between two letters at a size: one pixel of the font's grid, as the font was drawn.</summary>
    public static int Spacing(int size, int baseSize) => Math.Max(1, size / Math.Max(1, baseSize));
}
