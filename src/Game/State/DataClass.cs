namespace Game.State;

/// <summary>
/// The record written to the save file: a plain copy of the nine stored fields of <see cref="SavedData"/>.
/// Its fields are the one list of what the file holds: their declaration order is the order in the file
/// and their initial values are the defaults that <see cref="SavedData.DeleteData"/> sets.
/// </summary>
[Serializable]
public sealed class DataClass
{
    public int UnlockedLevels = 1;
    public int DeathCount;
    public float Sound = 100;
    public float Music = 100;
    // Stands until the defaults are set, when the machine's processor and screen choose it.
    public int Res = 2;
    public string? IsMusicOn = "";
    public bool Lit = true;
    public int MusicMultiplier = 1;
    public float PlayTime;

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
