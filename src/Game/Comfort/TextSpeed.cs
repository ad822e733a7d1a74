namespace Game.Comfort;

/// <summary>How fast typed texts (console signs, intermissions) appear.</summary>
public enum TextSpeed
{
    /// <summary>As the scenes are written: one character per step.</summary>
    Normal,

    /// <summary>Two characters per step.</summary>
    Fast,

    /// <summary>Four characters per step.</summary>
    Faster,

    /// <summary>The whole text at once.</summary>
    Instant,
}
