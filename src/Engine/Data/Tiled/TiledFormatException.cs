namespace Engine.Data.Tiled;

/// <summary>Thrown when a Tiled map, tileset or template cannot be read; names the file that is wrong, the line and the element at fault.</summary>
internal sealed class TiledFormatException : Exception
{
    /// <summary>Creates the exception for a problem in a file at a line (0 when unknown).</summary>
    public TiledFormatException(string file, int line, string problem, Exception? innerException = null)
        : base((line > 0 ? $"{file}:{line}: " : $"{file}: ") + problem, innerException)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file that is wrong: the map, or the tileset or template it uses.</summary>
    public string File { get; }

    /// <summary>The line in that file (1-based), or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>What is wrong, with the element it concerns, without the file and line.</summary>
    public string Problem { get; }
}
