namespace Engine.UI;

/// <summary>Chooses the size at which a text fits its box, for fonts that are drawn only at whole steps of size.</summary>
public static class TextFit
{
    /// <summary>
    /// The size a text is drawn at in its box, for a font drawn only at whole multiples of <paramref name="step"/>:
    /// the multiple nearest to <paramref name="wanted"/> (at least one step); one step less where rounding up
    /// would push a one-line label past the width of a box one line high, or a label that stands on one line at
    /// the wanted size past the width of a box less than three lines high (a button's), rather than wrap it;
    /// taller boxes hold paragraphs, which wrap instead; then, as
    /// <see cref="Size"/> says, whatever still does not stand in the box takes the sizes below.
    /// </summary>
    public static int Choose(string text, bool wrap, float width, float height, float wanted, int step, float lineSpacing,
        Func<string, float, float> measure, List<string> scratch)
    {
        step = Math.Max(1, step);
        var multiple = float.IsFinite(wanted) ? (int)MathF.Round(wanted / step) : 1;
        var size = Math.Max(1, multiple) * step;
        var lineHeight = MathF.Round(size * lineSpacing);
        var oneLineHigh = height < size + lineHeight;
        // A scale that rounds a button's label up must not break it into two lines that fill the button.
        var labelBox = height < size + 2 * lineHeight && measure(text, wanted) <= width;
        if (size > wanted && size > step && (oneLineHigh || labelBox) && text.Length > 0 && text.IndexOf('\n') < 0 && measure(text, size) > width)
            size -= step;
        return Size(text, wrap, width, height, size, step, lineSpacing, measure, scratch);
    }

    /// <summary>
    /// The largest size from <paramref name="largest"/> down in steps of <paramref name="step"/> (never below one
    /// step) at which the text, broken into lines at the width when <paramref name="wrap"/> is set, has no line
    /// wider than the box and its lines, <paramref name="lineSpacing"/> sizes apart, stand within its height; the
    /// smallest size when none does, so that what still does not fit can be clipped. <paramref name="measure"/>
    /// gives the width of a string at a size; <paramref name="scratch"/> holds the lines while trying. Lays the
    /// text out once per size tried, so call it when the text or the box changes, not every frame.
    /// </summary>
    public static int Size(string text, bool wrap, float width, float height, int largest, int step, float lineSpacing,
        Func<string, float, float> measure, List<string> scratch)
    {
        step = Math.Max(1, step);
        var size = Math.Max(step, largest - largest % step);
        for (; size > step; size -= step)
            if (Fits(text, wrap, width, height, size, lineSpacing, measure, scratch))
                return size;
        return step;
    }

    /// <summary>Whether the text laid out at a size stands within the box (see <see cref="Size"/>).</summary>
    public static bool Fits(string text, bool wrap, float width, float height, int size, float lineSpacing,
        Func<string, float, float> measure, List<string> scratch)
    {
        if (text.Length == 0)
            return true;
        TextWrap.Lines(text, wrap ? width : float.PositiveInfinity, s => measure(s, size), scratch);
        if (scratch.Count == 0)
            return true;
        var lineHeight = MathF.Round(size * lineSpacing);
        if ((scratch.Count - 1) * lineHeight + size > height + 0.5f)
            return false;
        foreach (var line in scratch)
            if (measure(line, size) > width + 0.5f)
                return false;
        return true;
    }
}
