namespace Engine.UI;

/// <summary>
/// Text drawn in its rectangle with the backend's font: a size in canvas units, alignment on both axes, and
/// word wrapping at the rectangle's width (a "\n" always breaks). It does not catch the pointer.
/// </summary>
public sealed class UIText : UIElement
{
    private readonly List<string> _lines = new();
    private string? _laidText;
    private float _laidWidth = -1f;
    private float _laidSize = -1f;
    private bool _laidWrap;

    /// <summary>The text shown.</summary>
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

    /// <summary>
    /// The lines to draw for a width and font size (both in the same units as the measure), laid out again only
    /// when the text, width, size or wrapping changed. measure gives the width of a string at a font size.
    /// </summary>
    public IReadOnlyList<string> GetLines(float width, float fontSize, Func<string, float, float> measure)
    {
        if (!ReferenceEquals(_laidText, Text) || _laidWidth != width || _laidSize != fontSize || _laidWrap != Wrap)
        {
            _laidText = Text;
            _laidWidth = width;
            _laidSize = fontSize;
            _laidWrap = Wrap;
            TextWrap.Lines(Text ?? "", Wrap ? width : float.PositiveInfinity, s => measure(s, fontSize), _lines);
        }
        return _lines;
    }
}
