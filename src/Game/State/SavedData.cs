using Engine;

namespace Game.State;

/// <summary>
/// The game's progress, statistics and settings for the whole run, kept by a persistent singleton and
/// written whole to the save file after every lasting change.
/// </summary>
public sealed class SavedData : Component
{
    private static readonly PerRuntime<SavedData?> CurrentInstance = new();

    /// <summary>The registered instance, the only one other components use.</summary>
    public static SavedData? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    public int UnlockedLevels;
    public int DeathCount;
    public float Sound;
    public float Music;
    public int Res;
    public bool Lit = true;
    public float PlayTime;
    public string? IsMusicOn;
    public int MusicMultiplier;

    private float timer;

    // Set when a save file is there that could not be read: the game then never writes over it in this run,
    // so whatever progress it holds is there again once it can be read (its permission mended, or the program
    // that held it closed). Trying again at every save could not help: the progress in it is worth more than
    // this run's, and writing would still replace it.
    internal bool keepUnreadFile;
    internal bool toldUnsaved;

    protected override void OnCreate()
    {
        if (PersistentSingleton.IsFirst(this, Instance))
            Instance = this;
        // A later copy still reads the file, without lasting effect.

        var data = SaveSystem.Load(out keepUnreadFile);
        if (data is not null)
            data.CopyTo(this);
        else
            DeleteData();

        Time.TargetFrameRate = Device.SystemMemoryMB < 3 ? 30 : 60;
        timer = Time.UnscaledTime;
    }

    protected override void OnQuit()
    {
        if (Instance != this)
            return;
        IsMusicOn = "";
        PlayTime += Time.UnscaledTime - timer;
        Save();
    }

    /// <summary>Resets every stored field to its default, logs "Couldn't find data" and saves.</summary>
    public void DeleteData()
    {
        DataClass.Defaults().CopyTo(this);
        Res = DefaultResolution(Device.ProcessorFrequencyMHz, Device.DisplayHeight);
        Log.Warning("Couldn't find data");
        Save();
    }

    /// <summary>The default resolution choice from the processor frequency in MHz and the screen height: a slow processor never gets 3.</summary>
    public static int DefaultResolution(int processorMHz, int screenHeight)
    {
        if (screenHeight <= 480)
            return 1;
        if (processorMHz <= 1500 || screenHeight <= 720)
            return 2;
        return 3;
    }

    /// <summary>One more death, saved.</summary>
    public void Dead()
    {
        DeathCount++;
        Save();
    }

    /// <summary>One more unlocked level, saved.</summary>
    public void NextLevel()
    {
        UnlockedLevels++;
        Save();
    }

    /// <summary>Stores a resolution choice, saved.</summary>
    public void ResolutionChange(int index)
    {
        Res = index;
        Save();
    }

    /// <summary>Writes the save file.</summary>
    public void Save() => SaveSystem.SaveProgress(this);

    /// <summary>Stores which music track has been started, saved.</summary>
    public void ChangeMusic(string type)
    {
        IsMusicOn = type;
        Save();
    }

    /// <summary>Stores the lighting flag, saved.</summary>
    public void ReallyLowT(bool b)
    {
        Lit = b;
        Save();
    }

    /// <summary>Stores the master sound switch, saved.</summary>
    public void MusicMult(int newValue)
    {
        MusicMultiplier = newValue;
        Save();
    }
}
