using System.Text;

namespace Engine;

/// <summary>
/// The game's log: three levels, kept in memory, written to one file per run and to any listeners (the
/// trace, tests), and echoed to standard error from <see cref="EchoLevel"/> up. Nothing here is ever shown
/// to the player, and writing a line never throws into the game: a log file that fails is reported once
/// and then left alone.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>How many lines are kept in memory; older ones are dropped (the file keeps them).</summary>
    internal const int KeptEntries = 10_000;

    /// <summary>
    /// How large one run's log file may grow by default with information lines; past it the file notes so and
    /// takes only warnings and errors, for a tenth as much again, then notes that it stops.
    /// </summary>
    internal const long MaxFileBytes = 10L * 1024 * 1024;

    /// <summary>How many runs' log files are kept in the log folder, the newest.</summary>
    internal const int KeptFiles = 10;

    private const string FileSuffix = ".log";
    private const string InfoStopped = "The log file has reached its size limit; later information lines are not written to it, warnings and errors still are.";
    private const string Stopped = "The log file has reached its size limit; later lines are not written to it.";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Room for every kept line from the start: a game that logs every step (the camera's walking note)
    // would otherwise grow the list, and copy it, a dozen times during play.
    private readonly List<LogEntry> _entries = new(KeptEntries);
    private readonly object _gate = new();
    private Stream? _file;
    private long _fileBytes;
    // Past the size limit: information lines are dropped so that a note logged every step cannot crowd the
    // warnings and errors of a long run out of the file.
    private bool _infoStopped;
    private string _name = "runtime";
    private byte[] _line = new byte[512];

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Whether lines are echoed to standard error at all; tests turn it off.</summary>
    internal bool EchoToStandardError { get; set; } = true;

    /// <summary>The lowest level echoed to standard error: warnings and errors, unless the player asks for everything.</summary>
    internal LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>How large this run's log file may grow, in bytes.</summary>
    internal long FileLimit { get; set; } = MaxFileBytes;

    /// <summary>The lines written during this run, oldest first: the latest <see cref="KeptEntries"/> of them.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>This run's log file (also once it has reached its size limit), or null when there is none: never opened, failed or closed.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Starts this run's own log file in a folder, named for the game and the time ("NAME-date.log"), and
    /// deletes all but the newest <see cref="KeptFiles"/> of that name there. A folder or file that cannot
    /// be made is reported and the run goes on without.
    /// </summary>
    internal void OpenRunFile(string directory, string name = "runtime")
    {
        _name = name;
        var prefix = name + "-";
        lock (_gate)
        {
            CloseFile();
            string? path = null;
            try
            {
                Directory.CreateDirectory(directory);
                // Two runs starting in the same second both want the next name; the loser takes the one after.
                for (var attempt = 0; _file is null; attempt++)
                {
                    path = DatedFiles.NextName(directory, prefix, FileSuffix, DateTime.Now);
                    try
                    {
                        _file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
                    }
                    catch (IOException) when (attempt < 10 && File.Exists(path))
                    {
                    }
                }
                FilePath = path;
                _fileBytes = 0;
                _infoStopped = false;
                DatedFiles.KeepNewest(directory, prefix, FileSuffix, KeptFiles);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var opened = _file is not null;
                if (!opened)
                    FilePath = null;
                Warning(opened
                    ? $"Old log files in {directory} could not be cleared ({e.Message})"
                    : $"The log file in {directory} could not be made ({e.Message}); this run has no log file.");
            }
        }
    }

    // Writes to a stream opened elsewhere (a device that fails on purpose, in tests); it must not buffer.
    internal void OpenStream(Stream stream, string path)
    {
        lock (_gate)
        {
            CloseFile();
            _file = stream;
            FilePath = path;
            _fileBytes = 0;
            _infoStopped = false;
        }
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var entry = new LogEntry(level, message);
            // A long run that logs every step must not grow without end; drop the older half at once so the
            // copy happens rarely.
            if (_entries.Count >= KeptEntries)
                _entries.RemoveRange(0, KeptEntries / 2);
            _entries.Add(entry);
            if (EchoToStandardError && level >= EchoLevel)
                Echo(level, message);
            if (_file is not null)
                WriteFile(level, message);
            Written?.Invoke(entry);
        }
    }

    /// <summary>True when some line at the given level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                    return true;
            return false;
        }
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (_gate)
            CloseFile();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "info: ",
    };

    private void Echo(LogLevel level, string message)
    {
        try
        {
            var error = Console.Error;
            error.Write(Prefix(level));
            error.WriteLine(message);
        }
        catch (IOException)
        {
            // A closed terminal must not stop the game; the file still has the line.
            EchoToStandardError = false;
        }
    }

    // Built in a reused buffer and written with one call, so a frame that logs allocates nothing here.
    private void WriteFile(LogLevel level, string message)
    {
        Span<char> stamp = stackalloc char[20];
        DateTime.Now.TryFormat(stamp, out var stampLength, "yyyy-MM-dd HH:mm:ss ", System.Globalization.CultureInfo.InvariantCulture);
        var prefix = Prefix(level);
        var longest = stampLength + prefix.Length + Utf8.GetMaxByteCount(message.Length) + 1;
        if (_line.Length < longest)
            _line = new byte[Math.Max(longest, _line.Length * 2)];
        var n = Utf8.GetBytes(stamp[..stampLength], _line);
        n += Utf8.GetBytes(prefix, _line.AsSpan(n));
        n += Utf8.GetBytes(message, _line.AsSpan(n));
        _line[n++] = (byte)'\n';
        try
        {
            // The last 200 bytes before each limit are for its note.
            if (!_infoStopped && _fileBytes + n > FileLimit - 200)
            {
                var note = Utf8.GetBytes(stamp[..stampLength].ToString() + "warning: " + InfoStopped + "\n");
                _file!.Write(note);
                _fileBytes += note.Length;
                _infoStopped = true;
            }
            if (_infoStopped && level == LogLevel.Info)
                return;
            if (_fileBytes + n > FileLimit + FileLimit / 10 - 200)
            {
                var note = Utf8.GetBytes(stamp[..stampLength].ToString() + "warning: " + Stopped + "\n");
                _file!.Write(note);
                CloseFile(keepPath: true);
                return;
            }
            _file!.Write(_line, 0, n);
            _fileBytes += n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = FilePath;
            CloseFile();
            // Once only: the file is closed now, so this warning and every later line skip it.
            Warning($"The log file {path} could not be written ({e.Message}); later lines are not written to it.");
            if (!EchoToStandardError || EchoLevel > LogLevel.Warning)
                ReportOnStandardError(path, e.Message);
        }
    }

    private void ReportOnStandardError(string? path, string problem)
    {
        try
        {
            Console.Error.WriteLine($"{_name}: the log file {path} could not be written ({problem}); later lines are not written to it.");
        }
        catch (IOException)
        {
        }
    }

    private void CloseFile(bool keepPath = false)
    {
        var file = _file;
        _file = null;
        if (!keepPath)
            FilePath = null;
        try
        {
            // Unbuffered, so closing writes nothing that could fail again.
            file?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
