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
    public bool GetBool(int lvlindex) => bools[lvlindex - 2].CheckPoint;

    /// <summary>Records that the checkpoint of the level with this build index has been reached.</summary>
    public void checkedPoint(int lvlindex) => bools[lvlindex - 2].CheckPoint = true;
}
