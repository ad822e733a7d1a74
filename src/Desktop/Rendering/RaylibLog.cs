using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Sends raylib's own log lines to the game's log, at the matching level.</summary>
public static class RaylibLog
{
    private static readonly List<(TraceLogLevel Level, string Text)> Early = new();
    private static Log? _target;

    /// <summary>Takes over raylib's messages (Info and above) now, holding them until a log is attached.</summary>
    public static unsafe void Start()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes the held messages into a log and sends every later one straight to it.</summary>
    public static void Attach(Log log)
    {
        _target = log;
        foreach (var (level, text) in Early)
            Write(log, level, text);
        Early.Clear();
    }

    /// <summary>Stops routing (the log is about to close).</summary>
    public static void Detach() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (_target is { } log)
                Write(log, (TraceLogLevel)level, message);
            else if (Early.Count < 500)
                Early.Add(((TraceLogLevel)level, message));
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    private static void Write(Log log, TraceLogLevel level, string message)
    {
        switch (level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                log.Error(message);
                break;
            case TraceLogLevel.Warning:
                log.Warning(message);
                break;
            default:
                // Start-up chatter (modules, GL driver, texture uploads): the terminal shows it only when verbose.
                log.Info(message);
                break;
        }
    }
}
