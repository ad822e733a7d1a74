namespace Engine.UI;

/// <summary>Where the block of lines of a text sits down its rectangle.</summary>
public enum VerticalAlign
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
