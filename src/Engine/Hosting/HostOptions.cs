namespace Engine.Hosting;

/// <summary>The command line of the game, shared by the window and the headless host.</summary>
public sealed class HostOptions
{
    /// <summary>Run without a window or sound device.</summary>
    public bool Headless { get; set; }

    /// <summary>Build index to start at, after the first scene's persistent objects are made.</summary>
    public int? Scene { get; set; }

    /// <summary>A scene file to start in instead of a build index (a path under the content folder, e.g. a gallery scene).</summary>
    internal string? ScenePath { get; set; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Stop after this many seconds of real (host) time.</summary>
    public double? Seconds { get; set; }

    /// <summary>Input file to play.</summary>
    public string? InputFile { get; set; }

    /// <summary>Input file to record.</summary>
    internal string? RecordFile { get; set; }

    /// <summary>Where the save file and log go.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the random source.</summary>
    public int? Seed { get; set; }

    /// <summary>The seed a played or recorded input file is written for, unless a seed is given.</summary>
    internal const int ReplaySeed = 1;

    /// <summary>
    /// The seed the run uses: the one given, else <see cref="ReplaySeed"/> when an input file is played or
    /// recorded (a replay only repeats a run made with the same random draws), else none (from the clock).
    /// </summary>
    internal int? RunSeed => Seed ?? (ReplaysInput ? ReplaySeed : null);

    /// <summary>Whether the run plays or records an input file, and so keeps the file's fixed frame step and seed.</summary>
    public bool ReplaysInput => InputFile is not null || RecordFile is not null;

    /// <summary>PNG file for the last frame.</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>JSON-lines trace file.</summary>
    internal string? TraceFile { get; set; }

    /// <summary>Names of objects whose position and active flag the trace records every frame.</summary>
    internal List<string> Watch { get; } = new();

    /// <summary>Keep a window even where full screen would be chosen.</summary>
    public bool Windowed { get; set; }

    /// <summary>Content folder to play instead of the game's own.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Outline colliders when drawing.</summary>
    public bool PhysicsDebug { get; set; }

    /// <summary>Rebuild the files made from the content for other programs (the tileset images and object types the Tiled editor reads), then stop.</summary>
    public bool BuildContent { get; set; }

    /// <summary>Scale the picture to the window by whole numbers only, for crisp pixels (letterboxed).</summary>
    public bool IntegerScale { get; set; }

    /// <summary>Echo every log line to the terminal, not only warnings and errors.</summary>
    internal bool Verbose { get; set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; set; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; set; }
}
