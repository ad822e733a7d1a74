namespace Engine.UI;

/// <summary>Where the lines of a text sit across its rectangle.</summary>
public enum HorizontalAlign
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}
