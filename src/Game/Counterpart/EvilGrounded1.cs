using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Game.Hazards;
using Game.Player;

namespace Game.Counterpart;

/// <summary>The trigger zone at the counterpart's feet: ground under it lets the counterpart walk and lands it with dust.</summary>
public sealed class EvilGrounded1 : Component
{
    // A half turn about the x axis: the landing dust's authored rotation, as the player's.
    private static readonly Quaternion LandingRotation = Quaternion.Normalize(new Quaternion(-90f, 0f, 0f, 0f));

    /// <summary>The counterpart whose ground state this sensor sets.</summary>
    [Required]
    public EvilMove? playerMovement;

    /// <summary>Point where landing dust is spawned.</summary>
    [Required]
    public Transform? effect;

    /// <summary>The counterpart's animation state machine.</summary>
    [Required]
    public AnimationStateMachine? animator;

    protected override void OnZoneEnter(Collider other)
    {
        if (!Grounded.IsGround(other.SceneObject.Layer))
            return;
        playerMovement!.isGrounded = true;
        var e = effect!.Position;
        ObjectPooler.Instance!.SpawnFromPool(0, new Vector2(e.X, e.Y), LandingRotation);
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneStay(Collider other)
    {
        if (!Grounded.IsGround(other.SceneObject.Layer))
            return;
        playerMovement!.isGrounded = true;
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneExit(Collider other)
    {
        if (Grounded.IsGround(other.SceneObject.Layer))
            playerMovement!.isGrounded = false;
    }
}
