namespace Engine.Rendering.PixelArt;

/// <summary>Thrown when sprite text is malformed; the message names the file, the sprite and the line.</summary>
internal sealed class PixelArtFormatException : FormatException
{
    /// <summary>Makes the exception; <paramref name="spriteName"/> is null when the fault is outside any sprite.</summary>
    public PixelArtFormatException(string sourceName, string? spriteName, int lineNumber, string problem)
        : base($"{sourceName}, line {lineNumber}{(spriteName is null ? "" : $", sprite '{spriteName}'")}: {problem}")
    {
        SourceName = sourceName;
        SpriteName = spriteName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    /// <summary>The file or other source the text came from.</summary>
    public string SourceName { get; }

    /// <summary>The sprite being read, or null when the fault is outside one.</summary>
    public string? SpriteName { get; }

    /// <summary>The 1-based line of the fault.</summary>
    public int LineNumber { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
