using Engine;
using Engine.Animation;
using Game.Player;

namespace Game.Effects;

/// <summary>
/// Tells the camera's animation state machine, through its bool "Falling", that the player is dropping
/// faster than <see cref="FallSpeed"/>, in every physics step: the parameters that <see cref="CameraAnim"/>
/// feeds only change while the player runs on the ground, so they cannot show a fall.
/// </summary>
public sealed class CameraFall : Component
{
    /// <summary>Downward speed, in units per second, from which a drop counts as a fall (the top of a jump does not).</summary>
    public float FallSpeed = 6f;

    private AnimationStateMachine? animator;

    protected override void OnCreate() => animator = GetComponent<AnimationStateMachine>();

    protected override void PhysicsStep()
    {
        if (PlayerMovement.Instance is not { IsDestroyed: false, RB: { } body } player)
            return;
        animator!.SetBool("Falling", !player.isGrounded && body.Velocity.Y < -FallSpeed);
    }
}
