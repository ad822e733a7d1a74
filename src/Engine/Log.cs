namespace Engine;

/// <summary>
/// The game's log: three levels, written to standard error, to a log file in the data directory and to
/// any listeners (the trace, tests). Nothing here is ever shown to the player.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>How many lines are kept in memory; older ones are dropped (the file keeps them all).</summary>
    public const int KeptEntries = 10_000;

    private readonly List<LogEntry> _entries = new();
    private TextWriter? _file;

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Whether lines are echoed to standard error; tests turn it off.</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>The lines written during this run, oldest first: the latest <see cref="KeptEntries"/> of them.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Opens (appending) the log file that every later line also goes to.</summary>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning("Log file could not be opened: " + path + " (" + e.Message + ")");
        }
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an information line to the log file and listeners only, not to standard error (chatty backend detail).</summary>
    public void Detail(string message) => Write(LogLevel.Info, message, echo: false);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message) => Write(level, message, echo: true);

    private void Write(LogLevel level, string message, bool echo)
    {
        var entry = new LogEntry(level, message);
        // A long run that logs every step must not grow without end; drop the older half at once so the
        // copy happens rarely.
        if (_entries.Count >= KeptEntries)
            _entries.RemoveRange(0, KeptEntries / 2);
        _entries.Add(entry);
        var line = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "info: " } + message;
        if (EchoToStandardError && echo)
            Console.Error.WriteLine(line);
        _file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ") + line);
        Written?.Invoke(entry);
    }

    /// <summary>True when some line at the given level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in _entries)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
