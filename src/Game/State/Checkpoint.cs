using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Game.Comfort;
using Game.Player;

namespace Game.State;

/// <summary>
/// A level's checkpoint zone: the player's touch sets the level's flag in <see cref="CheckpointMaster"/>, and
/// every later start of the level in this run puts the player here.
/// </summary>
public sealed class Checkpoint : Component
{
    /// <summary>The flag shown at the checkpoint.</summary>
    [Required]
    public AnimationStateMachine? flag;

    protected override void OnStart()
    {
        var b = Scenes.Instance!.GetSceneIndex();
        if (CheckpointMaster.Instance!.GetBool(b))
            PlayerMovement.Instance!.Transform.Position = Transform.Position;
    }

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
            return;
        // The flag's state machine is addressed by parameter identifier 0, not by a name.
        flag!.SetTrigger(0);
        CheckpointMaster.Instance!.checkedPoint(Scenes.Instance!.GetSceneIndex());
        // An invincible player's fallback should never lie behind where a death would restart them.
        if (SafeGround.Instance is { IsDestroyed: false } ground)
            ground.CheckpointReached(Transform.Position);
    }
}
