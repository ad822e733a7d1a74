using Engine;
using Engine.Data;

namespace Game.State;

/// <summary>
/// Persistent singleton holding one checkpoint flag per level for the run (not saved); entry i belongs to
/// the scene with build index i + 2.
/// </summary>
public sealed class CheckpointMaster : Component
{
    private static readonly PerRuntime<CheckpointMaster?> CurrentInstance = new();

    /// <summary>The registered instance.</summary>
    public static CheckpointMaster? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    [SceneData]
    private checkpoint[] bools = [];

    protected override void OnCreate()
    {
        if (PersistentSingleton.IsFirst(this, Instance))
            Instance = this;
    }

    /// <summary>Whether the checkpoint of the level with this build index has been reached.</summary>
    public bool GetBool(int lvlindex) => Entry(lvlindex, grow: false)?.CheckPoint ?? false;

    /// <summary>Records that the checkpoint of the level with this build index has been reached.</summary>
    public void checkedPoint(int lvlindex)
    {
        if (Entry(lvlindex, grow: true) is { } entry)
            entry.CheckPoint = true;
    }

    // A scene added to the list without its entry here still keeps its checkpoint for the run, with a
    // warning to add the entry, rather than failing at every touch of it.
    private checkpoint? Entry(int lvlindex, bool grow)
    {
        var i = lvlindex - 2;
        if (i < 0)
        {
            Log.Warning($"CheckpointMaster: scene {lvlindex} comes before the levels and keeps no checkpoint");
            return null;
        }
        if (i >= bools.Length)
        {
            if (!grow)
                return null;
            Log.Warning($"CheckpointMaster: no entry for scene {lvlindex} in its bools; one is added for this run");
            var old = bools.Length;
            Array.Resize(ref bools, i + 1);
            for (var k = old; k < bools.Length; k++)
                bools[k] = new checkpoint();
        }
        return bools[i];
    }
}
