namespace Game.State;

/// <summary>
/// The record written to the save file: a plain copy of the nine stored fields of <see cref="SavedData"/>.
/// Its fields are the one list of what the file holds: their declaration order is the order in the file,
/// their initial values are the defaults that <see cref="SavedData.DeleteData"/> sets, and their ranges
/// are what a loaded file may hold.
/// </summary>
[Serializable]
public sealed class DataClass
{
    // Play time beyond 2^31 seconds (68 years) has no whole number of minutes to show.
    private const float MaxPlayTime = 2147483520f;

    [SavedRange(1, int.MaxValue)] public int UnlockedLevels = 1;
    [SavedRange(0, int.MaxValue)] public int DeathCount;
    [SavedRange(0, 100)] public float Sound = 100;
    [SavedRange(0, 100)] public float Music = 100;
    // Stands until the defaults are set, when the machine's processor and screen choose it.
    [SavedRange(1, 3)] public int Res = 2;
    public string? IsMusicOn = "";
    public bool Lit = true;
    [SavedRange(0, 1)] public int MusicMultiplier = 1;
    [SavedRange(0, MaxPlayTime)] public float PlayTime;

    /// <summary>Copies the stored fields of the save data.</summary>
    public DataClass(SavedData save)
    {
        foreach (var member in DataClassMember.All)
            member.CopyToRecord(save, this);
    }

    // The defaults; the file reader also starts from them.
    private DataClass()
    {
    }

    internal static DataClass Defaults() => new();

    /// <summary>Copies the stored fields into the save data.</summary>
    internal void CopyTo(SavedData save)
    {
        foreach (var member in DataClassMember.All)
            member.CopyToSaved(this, save);
    }
}
