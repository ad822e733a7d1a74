using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// The host without a window, sound device or GPU: a fixed frame step (1/60 s unless set), real time
/// driven by the host, input set from code or an input file, a temporary data directory unless one is
/// given, and the log captured. Every test runs on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempDirectory;

    /// <summary>Makes a host over a content folder for a game; with no data directory a temporary one is made and removed afterwards.</summary>
    public HeadlessHost(GameDefinition game, string contentDirectory, HostOptions? options = null)
    {
        options ??= new HostOptions();
        options.Headless = true;
        if (options.DataDirectory is null)
        {
            _tempDirectory = Path.Combine(Path.GetTempPath(), game.FileName + "-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_tempDirectory);
            options.DataDirectory = _tempDirectory;
        }
        options.ContentDirectory ??= contentDirectory;
        options.Seed ??= HostOptions.ReplaySeed;
        Session = new Session(game, options, contentDirectory, echoLog: false);
    }

    /// <summary>Makes a host over a content folder whose scenes use components of the given assemblies.</summary>
    public HeadlessHost(string contentDirectory, IEnumerable<Assembly>? componentAssemblies = null, HostOptions? options = null)
        : this(GameDefinition.ForTests(componentAssemblies ?? []), contentDirectory, options)
    {
    }

    /// <summary>The run this host drives.</summary>
    public Session Session { get; }

    /// <summary>The runtime.</summary>
    public Runtime Runtime => Session.Runtime;

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    /// <summary>The data directory of this run.</summary>
    public string DataDirectory => Runtime.Device.DataDirectory;

    /// <summary>Loads the scene list and the first scene (and a start scene if the options name one).</summary>
    public bool Start(string sceneList = "scenes.yaml") => Session.Start(sceneList);

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameStep);

    /// <summary>Runs a number of frames, stopping early if the game quits.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Runtime.Device.QuitRequested; i++)
            Step();
    }

    /// <summary>Runs frames until a number of real seconds have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Runtime.Time.UnscaledTicks + GameTime.FromSeconds(seconds);
        while (Runtime.Time.UnscaledTicks < end && !Runtime.Device.QuitRequested)
            Step();
    }

    /// <summary>Runs frames until a condition holds; returns false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Ends the run in an orderly way and removes the temporary data directory.</summary>
    public void Dispose()
    {
        Session.Dispose();
        if (_tempDirectory is not null)
        {
            try
            {
                Directory.Delete(_tempDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
