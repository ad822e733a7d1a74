namespace Engine;

/// <summary>How a runtime is set up: where content and data live, the seed, and which assemblies hold components.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The content folder (scene list, scenes, templates, art, sound).</summary>
    public string ContentDirectory { get; set; } = "content";

    /// <summary>The writable data directory; null keeps the device's default.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Assemblies whose component types scene files may name (the engine's own is always included).</summary>
    public List<System.Reflection.Assembly> ComponentAssemblies { get; } = new();

    /// <summary>Whether log lines are echoed to standard error (warnings and errors only, unless <see cref="VerboseLog"/>).</summary>
    public bool EchoLog { get; set; } = true;

    /// <summary>Whether information lines are echoed to standard error too.</summary>
    internal bool VerboseLog { get; set; }

    /// <summary>Whether the log is also written to a file of this run in the data directory's "logs" folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>The name the run's log files start with; the host names them after the game.</summary>
    internal string LogName { get; set; } = "runtime";
}
