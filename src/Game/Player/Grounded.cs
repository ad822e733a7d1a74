using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Game.Hazards;

namespace Game.Player;

/// <summary>The trigger zone at the character's feet: ground under it lets the character walk and jump again.</summary>
public sealed class Grounded : Component
{
    // A half turn about the x axis: the landing dust's authored rotation.
    private static readonly Quaternion LandingRotation = Quaternion.Normalize(new Quaternion(-90f, 0f, 0f, 0f));

    /// <summary>The movement whose ground state this sensor sets.</summary>
    [Required]
    public PlayerMovement? playerMovement;

    /// <summary>Point where landing dust is spawned.</summary>
    [Required]
    public Transform? effect;

    /// <summary>The character's animation state machine.</summary>
    [Required]
    public AnimationStateMachine? animator;

    /// <summary>Whether objects on a layer count as ground: the default layer 0 and layers 8, 9 and 11.</summary>
    public static bool IsGround(int layer) => layer is 0 or 8 or 9 or 11;

    protected override void OnZoneEnter(Collider other)
    {
        if (!IsGround(other.SceneObject.Layer))
            return;
        playerMovement!.isGrounded = true;
        var e = effect!.Position;
        ObjectPooler.Instance!.SpawnFromPool(0, new Vector2(e.X, e.Y), LandingRotation);
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneStay(Collider other)
    {
        if (!IsGround(other.SceneObject.Layer))
            return;
        playerMovement!.isGrounded = true;
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneExit(Collider other)
    {
        if (IsGround(other.SceneObject.Layer))
            playerMovement!.isGrounded = false;
    }
}
