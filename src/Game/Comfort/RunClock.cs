using Engine;

namespace Game.Comfort;

/// <summary>
/// Times the current level and the whole run, and keeps the best of each in the comfort settings. The time
/// is real time while the game runs (a pause or a death's freeze stops it). A level's time goes on through
/// its retries (a death, a restart) and is final when the level is finished. A run starts when the first
/// scene of play (build index 2) is entered from elsewhere, goes on through finished scenes and retries, ends
/// unfinished at any other change of scene, and is complete on reaching the last scene of the list.
/// </summary>
public sealed class RunClock
{
    private const int FirstPlayIndex = 2;

    private static readonly PerRuntime<RunClock?> CurrentInstance = new();

    private readonly Runtime _runtime;
    private Scene? _scene;
    private Scene? _levelScene;
    private bool _finished;
    private bool _levelAssisted;
    private bool _runAssisted;

    /// <summary>Makes the clock of a runtime; the comfort module ticks it once a frame.</summary>
    public RunClock(Runtime runtime) => _runtime = runtime;

    /// <summary>The clock of the current run, when the comfort module runs; none in a bare test runtime.</summary>
    public static RunClock? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    /// <summary>Seconds of the current level so far, retries included.</summary>
    public double LevelTime { get; private set; }

    /// <summary>Seconds of the current run so far.</summary>
    public double RunTime { get; private set; }

    /// <summary>True while a run from the first scene of play is going on.</summary>
    public bool RunActive { get; private set; }

    /// <summary>True while the current scene is a level (one that times itself).</summary>
    public bool InLevel => _levelScene is not null && _levelScene == _runtime.SceneManager.ActiveScene;

    /// <summary>Marks the scene being made as a level; its clock component calls this when it is created.</summary>
    public void MarkLevel() => _levelScene = _runtime.SceneManager.ActiveScene;

    /// <summary>
    /// The current scene has been finished (its end reached, the next scene asked for): a level's time is
    /// final and kept if it is the best, and the run goes on into the next scene.
    /// </summary>
    public void Finish()
    {
        var scene = _runtime.SceneManager.ActiveScene;
        _finished = true;
        if (!InLevel || scene is null || scene.BuildIndex < 0)
            return;
        var comfort = PlayerComfort.Instance;
        var key = scene.Path;
        var best = comfort.Settings.bestTimes.GetValueOrDefault(key);
        if (best is not null && best.time <= LevelTime)
            return;
        comfort.Settings.bestTimes[key] = new BestTime { time = Math.Round(LevelTime, 3), assisted = _levelAssisted };
        comfort.Save();
        _runtime.Log.Info($"Best time for {key}: {LevelTime:0.00} s");
    }

    /// <summary>Follows the scene changes and counts this frame's time; the comfort module calls it at the end of each frame.</summary>
    public void Tick()
    {
        var scenes = _runtime.SceneManager;
        var scene = scenes.ActiveScene;
        // This frame ran in the scene before: a new level's time starts with its first frame of its own.
        var newLevel = scene != _scene && !Changed(_scene, scene, scenes.Count);
        _scene = scene;
        var time = _runtime.Time;
        if (time.TimeScale <= 0f || (!InLevel && !RunActive))
            return;
        var dt = time.UnscaledDeltaTime;
        var assisted = PlayerComfort.Instance.AssistOn;
        if (InLevel && !newLevel)
        {
            LevelTime += dt;
            _levelAssisted |= assisted;
            if (assisted)
                PlayerComfort.Instance.NoteAssistsUsed();
        }
        if (RunActive)
        {
            RunTime += dt;
            _runAssisted |= assisted;
        }
    }

    // True for a retry, which goes on with the same level.
    private bool Changed(Scene? from, Scene? to, int sceneCount)
    {
        var index = to?.BuildIndex ?? -1;
        var retry = from is not null && index >= 0 && index == from.BuildIndex && !_finished;
        if (_finished)
        {
            _finished = false;
            if (RunActive && index == sceneCount - 1)
                CompleteRun();
        }
        else if (!retry)
        {
            RunActive = false;
        }
        if (!retry)
        {
            LevelTime = 0;
            _levelAssisted = false;
        }
        if (!RunActive && !retry && index == FirstPlayIndex)
        {
            RunActive = true;
            RunTime = 0;
            _runAssisted = false;
        }
        return retry;
    }

    private void CompleteRun()
    {
        RunActive = false;
        var comfort = PlayerComfort.Instance;
        if (comfort.Settings.bestRun is { } best && best.time <= RunTime)
            return;
        comfort.Settings.bestRun = new BestTime { time = Math.Round(RunTime, 3), assisted = _runAssisted };
        comfort.Save();
        _runtime.Log.Info($"Best run: {RunTime:0.00} s");
    }
}
