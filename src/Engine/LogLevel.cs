namespace Engine;

/// <summary>The three levels of the log.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress, such as a saved value.</summary>
    Info,
    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,
    /// <summary>An operation failed; the rest of the game goes on.</summary>
    Error,
}
