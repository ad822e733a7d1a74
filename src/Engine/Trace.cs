using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The run's trace: one JSON object a line, each with frame, time (game seconds), real (real seconds) and
/// event: scene, timescale, sound, save, log, watch or quit.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly TextWriter _writer;
    private readonly GameTime _time;
    private readonly Log _log;
    private readonly StringBuilder _line = new();
    private readonly bool _ownsWriter;

    /// <summary>Starts a trace that writes to a text writer and follows a runtime's log, time scale and scene loads.</summary>
    public Trace(Runtime runtime, TextWriter writer, bool ownsWriter = true)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        _time = runtime.Time;
        _log = runtime.Log;
        runtime.Log.Written += e => Log(e);
        runtime.Time.TimeScaleChanged += TimeScale;
        runtime.SceneManager.SceneLoaded += s => Scene(s.BuildIndex, s.Name);
    }

    /// <summary>True once a line could not be written (a full disk, a device that takes nothing); later lines are dropped.</summary>
    public bool Failed { get; private set; }

    /// <summary>Records a scene load.</summary>
    public void Scene(int index, string name) => Write("scene", "index", index, "name", name);

    /// <summary>Records a change of the time scale.</summary>
    public void TimeScale(float value) => Write("timescale", "value", value);

    /// <summary>Records a sound that started playing.</summary>
    public void Sound(string name, float volume, float pitch) => Write("sound", "name", name, "volume", volume, "pitch", pitch);

    /// <summary>Records a save of a file.</summary>
    public void Save(string path) => Write("save", "path", path);

    /// <summary>Records a log line.</summary>
    public void Log(LogEntry entry) =>
        Write("log", "level", entry.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" }, "message", entry.Message);

    /// <summary>Records a watched object's place and active flag.</summary>
    internal void Watch(string name, float x, float y, bool active) => Write("watch", "object", name, "x", x, "y", y, "active", active);

    /// <summary>Records the orderly end of the run.</summary>
    public void Quit() => Write("quit");

    private void Write(string kind, params object?[] pairs)
    {
        if (Failed)
            return;
        _line.Clear();
        _line.Append("{\"frame\":").Append(_time.FrameCount.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"time\":").Append(Number(_time.Time));
        _line.Append(",\"real\":").Append(Number(_time.UnscaledTime));
        _line.Append(",\"event\":\"").Append(kind).Append('"');
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            _line.Append(",\"").Append((string)pairs[i]!).Append("\":");
            _line.Append(pairs[i + 1] switch
            {
                string s => JsonSerializer.Serialize(s),
                bool b => b ? "true" : "false",
                int n => n.ToString(CultureInfo.InvariantCulture),
                float f => Number(f),
                null => "null",
                var other => JsonSerializer.Serialize(other.ToString()),
            });
        }
        _line.Append('}');
        try
        {
            _writer.WriteLine(_line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    // Once only, and marked failed first: the warning is itself a log line the trace would try to write.
    private void Fail(Exception e)
    {
        Failed = true;
        _log.Error($"The trace could not be written ({e.Message}); later events are not traced.");
    }

    private static string Number(float f) => float.IsFinite(f) ? f.ToString("0.######", CultureInfo.InvariantCulture) : "null";

    /// <summary>Flushes and closes the trace file.</summary>
    public void Dispose()
    {
        try
        {
            if (!Failed)
                _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
        if (!_ownsWriter)
            return;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // Already reported; what was buffered cannot be written anywhere else.
        }
    }
}
