namespace Engine.Audio.Synthesis;

/// <summary>Thrown when sound recipe or music score text is malformed; the message names the source, line, item and key.</summary>
internal sealed class SynthesisFormatException : FormatException
{
    /// <summary>Makes the exception; <paramref name="item"/> is the sound, instrument or pattern concerned, if any.</summary>
    public SynthesisFormatException(string sourceName, int lineNumber, string? item, string? key, string problem)
        : base(Compose(sourceName, lineNumber, item, key, problem))
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Item = item;
        Key = key;
        Problem = problem;
    }

    /// <summary>The file or other source the text came from.</summary>
    public string SourceName { get; }

    /// <summary>The 1-based line of the fault.</summary>
    public int LineNumber { get; }

    /// <summary>The sound, instrument or pattern being read, or null when the fault is outside one.</summary>
    public string? Item { get; }

    /// <summary>The key whose value is wrong, or null when the fault is not about one key.</summary>
    public string? Key { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string sourceName, int lineNumber, string? item, string? key, string problem)
    {
        var where = $"{sourceName}, line {lineNumber}";
        if (item is not null)
            where += $", '{item}'";
        if (key is not null)
            where += $", key '{key}'";
        return $"{where}: {problem}";
    }
}
