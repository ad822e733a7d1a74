using Engine;
using Engine.Data;
using Engine.Animation;
using Game.Player;

namespace Game.Effects;

/// <summary>Feeds the camera's animation parameters "XInput", "X" and "Y" from the player's walking in every physics step.</summary>
public sealed class CameraAnim : Component
{
    /// <summary>The animation state machine of this object.</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    protected override void OnCreate() => animator = GetComponent<AnimationStateMachine>();

    protected override void PhysicsStep()
    {
        var player = PlayerMovement.Instance!;
        if (player.isGrounded && player.XInput != 0f)
        {
            animator!.SetBool("XInput", true);
            animator.SetFloat("X", player.XInput);
            animator.SetFloat("Y", player.RB!.Velocity.Y);
            Log.Info("true");
        }
        else
        {
            animator!.SetBool("XInput", false);
        }
    }
}
