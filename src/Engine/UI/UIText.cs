namespace Engine.UI;

/// <summary>
/// Text drawn in its rectangle with the backend's font: a size in canvas units, alignment on both axes, and
/// word wrapping at the rectangle's width (a "\n" always breaks). It does not catch the pointer. Text that
/// types in a letter at a time (<see cref="Type"/>) is laid out whole from its first letter, so its words
/// do not jump lines as they grow and typing allocates nothing.
/// </summary>
public sealed class UIText : UIElement
{
    private readonly List<string> _lines = new();
    private readonly List<int> _shownLengths = new();
    private string? _laidText;
    private float _laidWidth = -1f;
    private float _laidSize = -1f;
    private bool _laidWrap;
    // The string Type is typing in and how much of it is shown; it counts only while Text is that string.
    private string? _typing;
    private int _typed;
    // The layout and shown count that _shownLengths was worked out for.
    private string? _countedText;
    private int _countedShown = -1;

    /// <summary>The text: all of it shown, unless <see cref="Type"/> is typing it in.</summary>
    public string Text = "";

    /// <summary>Height of a line of text in canvas units.</summary>
    public float FontSize = 24f;

    /// <summary>Alignment across the rectangle.</summary>
    public HorizontalAlign HorizontalAlignment = HorizontalAlign.Left;

    /// <summary>Alignment down the rectangle.</summary>
    public VerticalAlign VerticalAlignment = VerticalAlign.Top;

    /// <summary>Whether long lines break between words at the rectangle's width.</summary>
    public bool Wrap = true;

    /// <inheritdoc />
    public override bool IsRaycastTarget => false;

    /// <summary>What is on screen: the whole <see cref="Text"/>, or while it is being typed in, the characters typed so far.</summary>
    public ReadOnlySpan<char> ShownText => IsTyping ? Text.AsSpan(0, _typed) : Text.AsSpan();

    private bool IsTyping => ReferenceEquals(Text, _typing) && _typed < Text.Length;

    /// <summary>
    /// Types the <paramref name="count"/> characters of <paramref name="source"/> from <paramref name="start"/>
    /// (fewer at its end) after what is shown. When nothing is shown and the piece is the start of source, or
    /// when the text is source typed in up to <paramref name="start"/> by earlier calls, the text is source and
    /// only more of it is shown (no string is made); otherwise, as when two typings share the box, the text
    /// becomes what is shown followed by the piece. Setting <see cref="Text"/> shows the new text whole.
    /// </summary>
    public void Type(string source, int start, int count)
    {
        count = Math.Max(0, Math.Min(count, source.Length - start));
        var shown = ShownText;
        if ((start == 0 && shown.Length == 0) || (ReferenceEquals(Text, source) && ReferenceEquals(_typing, source) && _typed == start))
        {
            Text = source;
            _typing = source;
            _typed = start + count;
            return;
        }
        Text = string.Concat(shown, source.AsSpan(start, count));
        _typing = null;
    }

    /// <summary>
    /// The lines to draw for a width and font size (both in the same units as the measure), laid out again only
    /// when the text, width, size or wrapping changed. measure gives the width of a string at a font size.
    /// A text being typed in is laid out whole; <see cref="ShownLength"/> tells how much of each line shows.
    /// </summary>
    public IReadOnlyList<string> GetLines(float width, float fontSize, Func<string, float, float> measure)
    {
        if (!ReferenceEquals(_laidText, Text) || _laidWidth != width || _laidSize != fontSize || _laidWrap != Wrap)
        {
            _laidText = Text;
            _laidWidth = width;
            _laidSize = fontSize;
            _laidWrap = Wrap;
            _countedText = null;
            TextWrap.Lines(Text ?? "", Wrap ? width : float.PositiveInfinity, s => measure(s, fontSize), _lines);
        }
        return _lines;
    }

    /// <summary>How many characters, from its start, of a line of the last <see cref="GetLines"/> are on screen.</summary>
    public int ShownLength(int line)
    {
        var laid = _laidText ?? "";
        var shown = ReferenceEquals(laid, Text) ? ShownText.Length : laid.Length;
        if (shown >= laid.Length)
            return _lines[line].Length;
        if (!ReferenceEquals(_countedText, laid) || _countedShown != shown)
            CountShown(laid, shown);
        return _shownLengths[line];
    }

    // The lines hold the text's characters in order, less the spaces and breaks that wrapping takes out, so
    // each line character is found by skipping those; the characters found before the shown count show.
    private void CountShown(string laid, int shown)
    {
        _countedText = laid;
        _countedShown = shown;
        _shownLengths.Clear();
        var k = 0;
        foreach (var line in _lines)
        {
            var j = 0;
            for (; j < line.Length; j++)
            {
                while (k < laid.Length && laid[k] != line[j])
                    k++;
                if (k >= shown)
                    break;
                k++;
            }
            _shownLengths.Add(j);
        }
    }
}
