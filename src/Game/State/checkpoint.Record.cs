namespace Game.State;

// The game's name for this record is all lower case; keep it exactly. Its file cannot be "checkpoint.cs":
// that differs from the component's "Checkpoint.cs" only by case, which the build and some file systems refuse.
#pragma warning disable CS8981

/// <summary>The checkpoint flag of one level, kept in memory for the run.</summary>
public sealed class checkpoint
{
    /// <summary>A label for the entry in the scene data; the code never reads it.</summary>
    public string? Name;

    /// <summary>True once the level's checkpoint has been reached in this run.</summary>
    public bool CheckPoint;
}
#pragma warning restore CS8981
