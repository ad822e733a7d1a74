using Engine;

namespace TestSupport;

/// <summary>A run's log as text, for assertion messages.</summary>
public static class TestLog
{
    /// <summary>Every log line of a run, one a line.</summary>
    public static string All(Runtime runtime) => string.Join("\n", runtime.Log.Entries);

    /// <summary>The warnings and errors of a run, one a line.</summary>
    public static string Problems(Runtime runtime) =>
        string.Join("\n", runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
}
