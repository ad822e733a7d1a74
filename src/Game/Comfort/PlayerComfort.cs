using Engine;

namespace Game.Comfort;

/// <summary>
/// The comfort settings of the current run, read once from the data directory's settings file on first use,
/// and the one place that writes them back and hands the engine its share (game speed, shake strength, calm
/// effects).
/// </summary>
public sealed class PlayerComfort
{
    private static readonly PerRuntime<PlayerComfort?> CurrentInstance = new();

    private readonly Runtime _runtime;
    private readonly bool _keepFile;
    private bool _toldUnsaved;

    private PlayerComfort(Runtime runtime)
    {
        _runtime = runtime;
        Settings = ComfortFile.Load(runtime.Device.DataDirectory, runtime.Log, out _keepFile);
    }

    /// <summary>The settings of the runtime running on this thread, read from its data directory the first time and applied to the engine.</summary>
    public static PlayerComfort Instance
    {
        get
        {
            if (CurrentInstance.Value is { } comfort)
                return comfort;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            comfort = new PlayerComfort(runtime);
            CurrentInstance.Value = comfort;
            comfort.Apply();
            return comfort;
        }
    }

    /// <summary>The settings; change them, then <see cref="Save"/>.</summary>
    public ComfortSettings Settings { get; }

    /// <summary>Raised after every <see cref="Save"/>, so the window can follow the window settings.</summary>
    public event Action? Changed;

    /// <summary>Hands the engine the settings it applies, writes the file and tells the listeners.</summary>
    public void Save()
    {
        Apply();
        if (_keepFile)
        {
            if (!_toldUnsaved)
                _runtime.Log.Warning($"Comfort settings not saved: {ComfortFile.FileName} could not be read at start and stays as it is.");
            _toldUnsaved = true;
        }
        else
        {
            ComfortFile.Save(Settings, _runtime.Device.DataDirectory, _runtime.Log);
        }
        Changed?.Invoke();
    }

    /// <summary>Hands the engine the game speed, the shake strength and the choice of calm effects.</summary>
    public void Apply()
    {
        _runtime.Time.Speed = Settings.gameSpeed / 100f;
        _runtime.Comfort.ShakeScale = Settings.shake / 100f;
        _runtime.Comfort.ReduceFlashing = Settings.reduceFlashing;
    }

    /// <summary>True while an assist that is marked in the statistics is on: invincibility or a slower game.</summary>
    public bool AssistOn => Settings.invincible || Settings.gameSpeed < 100;

    /// <summary>Records the assists in force as used (for the statistics), saving when that is news.</summary>
    public void NoteAssistsUsed()
    {
        var used = Settings.assistUsed;
        var invincible = used.invincible || Settings.invincible;
        var slowest = Math.Min(used.slowestSpeed, Settings.gameSpeed);
        if (invincible == used.invincible && slowest == used.slowestSpeed)
            return;
        used.invincible = invincible;
        used.slowestSpeed = slowest;
        Save();
    }
}
