using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// One run of the game as any host drives it: the runtime made from the options, the trace and watched
/// objects, the played or recorded input, the start-up scene loads, and the orderly end.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly HostOptions _options;
    private readonly InputScript? _script;
    private readonly InputRecorder? _recorder;
    private readonly SceneObject?[] _watched;
    private bool _ended;

    /// <summary>Makes the runtime for the options; the component assemblies are the game's.</summary>
    public Session(HostOptions options, string defaultContentDirectory, IEnumerable<Assembly> componentAssemblies, bool echoLog = true)
    {
        _options = options;
        var runtimeOptions = new RuntimeOptions
        {
            ContentDirectory = options.ContentDirectory ?? defaultContentDirectory,
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            EchoLog = echoLog,
            VerboseLog = options.Verbose,
        };
        runtimeOptions.ComponentAssemblies.AddRange(componentAssemblies);
        Runtime = new Runtime(runtimeOptions);
        Runtime.Current = Runtime;
        if (options.TraceFile is not null)
            Runtime.Trace = new Trace(Runtime, new StreamWriter(options.TraceFile) { AutoFlush = true });
        if (options.InputFile is not null)
            _script = InputScript.Load(options.InputFile);
        if (options.RecordFile is not null)
            _recorder = new InputRecorder(options.RecordFile);
        _watched = new SceneObject?[options.Watch.Count];
    }

    /// <summary>The runtime of this run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The played input file, if any.</summary>
    public InputScript? Script => _script;

    /// <summary>True once the run should end: quit was asked for, or the frame or time limit was reached.</summary>
    public bool ShouldEnd =>
        Runtime.Device.QuitRequested ||
        (_options.Frames is { } f && Runtime.Time.FrameCount >= f) ||
        (_options.Seconds is { } s && Runtime.Time.UnscaledTime >= s - 1e-4f);

    /// <summary>True during a frame (after <see cref="Runtime.RunFrame"/>) that will be the last one, so a backend can keep its picture.</summary>
    public bool IsLastFrame =>
        Runtime.Device.QuitRequested ||
        (_options.Frames is { } f && Runtime.Time.FrameCount + 1 >= f) ||
        (_options.Seconds is { } s && Runtime.Time.UnscaledTime >= s - 1e-4f);

    /// <summary>Reads the scene list and loads the first scene, then the requested one; false when the game cannot start.</summary>
    public bool Start(string sceneList = "scenes.yaml")
    {
        Runtime.Log.Info($"Glitchline starting; content {Runtime.Content.Root}, data {Runtime.Device.DataDirectory}");
        try
        {
            Runtime.SceneManager.LoadSceneList(sceneList);
        }
        catch (Data.SceneDataException e)
        {
            Runtime.Log.Error("The scene list could not be read: " + e.Message);
            return false;
        }
        if (Runtime.SceneManager.Count == 0)
        {
            Runtime.Log.Error("The scene list is empty.");
            return false;
        }
        if (!Runtime.SceneManager.LoadNow(0))
            return false;
        if (_options.ScenePath is { } scenePath)
        {
            Runtime.SceneManager.LoadNow(scenePath);
        }
        else if (_options.Scene is { } index && index != 0)
        {
            if (index >= Runtime.SceneManager.Count)
            {
                Runtime.Log.Error($"--scene {index}: there are only {Runtime.SceneManager.Count} scenes; staying in the first scene.");
            }
            else
            {
                // The first scene ran its creation (persistent objects register); now switch as a load would.
                Runtime.SceneManager.LoadNow(index);
            }
        }
        return true;
    }

    /// <summary>Feeds the input of the coming frame (input file or recorder); call before the devices are read into the runtime.</summary>
    public void BeforeFrame()
    {
        _script?.Apply(Runtime.Time.FrameCount, Runtime.Input);
        _recorder?.Record(Runtime.Time.FrameCount, Runtime.Input);
    }

    /// <summary>Writes the watched objects to the trace; call after the frame has finished.</summary>
    public void AfterFrame()
    {
        if (Runtime.Trace is null || _watched.Length == 0)
            return;
        for (var i = 0; i < _watched.Length; i++)
        {
            var o = _watched[i];
            if (o is null || o.IsDestroyed)
                o = _watched[i] = FindIncludingInactive(_options.Watch[i]);
            if (o is null)
                continue;
            var p = o.Transform.Position;
            Runtime.Trace.Watch(o.Name, p.X, p.Y, o.ActiveInHierarchy);
        }
    }

    private SceneObject? FindIncludingInactive(string name)
    {
        foreach (var root in Runtime.RootObjects)
        {
            var found = root.Name == name ? root.Transform : FindDeep(root.Transform, name);
            if (found is not null)
                return found.SceneObject;
        }
        return null;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name)
                return c;
            var found = FindDeep(c, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Ends the run in an orderly way: the quit callbacks run (so the play time is saved) and the trace closes.</summary>
    public void End()
    {
        if (_ended)
            return;
        _ended = true;
        Runtime.Log.Info($"Glitchline stopping after {Runtime.Time.FrameCount} frames.");
        Runtime.Quit();
    }

    /// <summary>Ends the run if needed and releases files.</summary>
    public void Dispose()
    {
        End();
        _recorder?.Dispose();
        Runtime.Dispose();
    }
}
