using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// One run of a game as any host drives it: the runtime made from the options with the engine's and the
/// game's modules, the trace and watched objects, the played or recorded input, the start-up scene
/// loads, and the orderly end. The host calls <see cref="Runtime.RunFrame"/> until <see cref="ShouldEnd"/>.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly GameDefinition _game;
    private readonly HostOptions _options;
    private readonly InputScript? _script;
    private readonly InputRecorder? _recorder;
    private readonly SceneObject?[] _watched;
    private readonly long _secondsLimit;
    private volatile bool _stopAsked;
    private bool _ended;

    /// <summary>Makes the runtime for the options; a broken input file throws <see cref="FormatException"/> naming its line.</summary>
    public Session(GameDefinition game, HostOptions options, string defaultContentDirectory, bool echoLog = true)
    {
        _game = game;
        _options = options;
        var runtimeOptions = new RuntimeOptions
        {
            ContentDirectory = options.ContentDirectory ?? defaultContentDirectory,
            DataDirectory = options.DataDirectory ?? Device.DefaultDataDirectory(game.Name, game.FileName),
            Seed = options.RunSeed,
            EchoLog = echoLog,
            VerboseLog = options.Verbose,
            LogName = game.FileName,
        };
        runtimeOptions.ComponentAssemblies.AddRange(game.ComponentAssemblies);
        Runtime = new Runtime(runtimeOptions);
        try
        {
            EngineModules.AttachAll(Runtime);
            game.AttachModules?.Invoke(Runtime);
            if (options.TraceFile is not null)
                Runtime.Trace = new Trace(Runtime, new StreamWriter(options.TraceFile) { AutoFlush = true });
            if (options.InputFile is not null)
                _script = InputScript.Open(options.InputFile, Runtime.Input);
            if (options.RecordFile is not null)
                _recorder = new InputRecorder(options.RecordFile, Runtime.Log);
        }
        catch
        {
            _script?.Dispose();
            Runtime.Dispose();
            throw;
        }
        _watched = new SceneObject?[options.Watch.Count];
        _secondsLimit = options.Seconds is { } s ? GameTime.FromSeconds(s) : long.MaxValue;
        Runtime.OnPhase(FramePhase.Devices, FeedInput);
        if (_watched.Length > 0)
            Runtime.OnPhase(FramePhase.FrameEnd, TraceWatched);
    }

    /// <summary>The runtime of this run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The played input file, if any.</summary>
    public InputScript? Script => _script;

    /// <summary>True while an input file plays: the live devices are not read until its last line has played.</summary>
    public bool PlaysInputFile => _script is { Finished: false };

    /// <summary>Reads the live input devices into the raw input; set by a backend that has devices.</summary>
    public Action<VirtualInput>? PollDevices { get; set; }

    /// <summary>Asks the run to end in an orderly way after the current frame; safe from another thread (a signal handler).</summary>
    public void Stop() => _stopAsked = true;

    /// <summary>True once the run should end: quit or a stop was asked for, or the frame or time limit was reached.</summary>
    public bool ShouldEnd =>
        _stopAsked ||
        Runtime.Device.QuitRequested ||
        (_options.Frames is { } f && Runtime.Time.FrameCount >= f) ||
        Runtime.Time.UnscaledTicks >= _secondsLimit;

    /// <summary>True during a frame (while it draws) that will be the last one, so a backend can keep its picture.</summary>
    public bool IsLastFrame =>
        _stopAsked ||
        Runtime.Device.QuitRequested ||
        (_options.Frames is { } f && Runtime.Time.FrameCount + 1 >= f) ||
        Runtime.Time.UnscaledTicks >= _secondsLimit;

    /// <summary>Reads the scene list and loads the first scene, then the requested one; false when the game cannot start.</summary>
    public bool Start(string sceneList = "scenes.yaml")
    {
        Runtime.Current = Runtime;
        Runtime.Log.Info($"{_game.Name} starting; content {Runtime.Content.Root}, data {Runtime.Device.DataDirectory}");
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

    // The input file owns the raw input while it plays; once its last line has played the devices take over.
    private void FeedInput()
    {
        // Pointer positions in the file are for one screen size, so a recording plays the same at any resolution.
        var screen = new System.Numerics.Vector2(Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
        if (PlaysInputFile)
            _script!.Apply(Runtime.Time.FrameCount, Runtime.Input, screen);
        else
            PollDevices?.Invoke(Runtime.Input);
        _recorder?.Record(Runtime.Time.FrameCount, Runtime.Input, screen);
    }

    private void TraceWatched()
    {
        if (Runtime.Trace is null)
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
        Runtime.Current = Runtime;
        Runtime.Log.Info($"{_game.Name} stopping after {Runtime.Time.FrameCount} frames.");
        Runtime.Quit();
        _recorder?.Flush();
    }

    /// <summary>True when the trace or the recording could not be written whole (known once the run has ended); the host then ends with a failure status.</summary>
    public bool OutputFailed => (Runtime.Trace?.Failed ?? false) || (_recorder?.Failed ?? false);

    /// <summary>Ends the run if needed and releases files.</summary>
    public void Dispose()
    {
        End();
        _recorder?.Dispose();
        _script?.Dispose();
        Runtime.Dispose();
    }
}
