using Engine;
using Engine.Data;

namespace Game.Mechanisms;

/// <summary>A door's lock: one slot per plate, and the door may open only while every slot is set.</summary>
public sealed class MultipleEntries : Component
{
    /// <summary>True when every slot is set.</summary>
    [NotSceneData]
    public bool CanOpen;

    /// <summary>The plates of this lock; only their number is used, for the number of slots.</summary>
    public PressurePlate[] plates = [];

    /// <summary>One slot per plate, indexed by the plates' MultipleEntriedID.</summary>
    [NotSceneData]
    public List<bool> bools = new();

    protected override void OnCreate()
    {
        foreach (var _ in plates)
            bools.Add(false);
    }

    /// <summary>Sets one slot and works out again whether every slot is set; an index outside the slots throws.</summary>
    public void ChangeValues(int index, bool TF)
    {
        bools[index] = TF;
        var count = 0;
        foreach (var b in bools)
            if (b)
                count++;
        CanOpen = count == bools.Count;
    }
}
