namespace Game.State;

/// <summary>The record written to the save file: a plain copy of the nine stored fields of <see cref="SavedData"/>.</summary>
[Serializable]
public sealed class DataClass
{
    public int UnlockedLevels;
    public int DeathCount;
    public float Sound;
    public float Music;
    public int Res;
    public string? IsMusicOn;
    public bool Lit = true;
    public int MusicMultiplier;
    public float PlayTime;

    /// <summary>Copies the stored fields of the save data.</summary>
    public DataClass(SavedData save)
    {
        UnlockedLevels = save.UnlockedLevels;
        DeathCount = save.DeathCount;
        Sound = save.Sound;
        Music = save.Music;
        Res = save.Res;
        IsMusicOn = save.IsMusicOn;
        Lit = save.Lit;
        MusicMultiplier = save.MusicMultiplier;
        PlayTime = save.PlayTime;
    }

    // Only the file reader makes a record from decoded values.
    private DataClass()
    {
    }

    internal static DataClass Decoded() => new();
}
