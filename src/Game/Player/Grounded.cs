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

    private Collider? _zone;

    /// <summary>Whether objects on a layer count as ground: the default layer 0 and layers 8, 9 and 11.</summary>
    public static bool IsGround(int layer) => layer is 0 or 8 or 9 or 11;

    protected override void OnCreate() => _zone = GetComponent<Collider>();

    // Ground holds the character up only from below. The movement sets the position straight into a wall the
    // player runs against, so a wall reaches into the feet zone from the side; counting it would let the
    // player cling to it and jump up it again and again.
    private bool Holds(Collider other) =>
        IsGround(other.SceneObject.Layer) && (_zone is null || other.RisesIntoFromBelow(_zone.WorldBounds));

    protected override void OnZoneEnter(Collider other)
    {
        if (!Holds(other))
            return;
        playerMovement!.isGrounded = true;
        var e = effect!.Position;
        ObjectPooler.Instance!.SpawnFromPool(0, new Vector2(e.X, e.Y), LandingRotation);
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneStay(Collider other)
    {
        if (!Holds(other))
            return;
        playerMovement!.isGrounded = true;
        animator!.SetBool("FallBool", false);
        playerMovement.JumpAllow = 0;
    }

    protected override void OnZoneExit(Collider other)
    {
        // Leaving any ground lets go; ground still under the feet says so again in the same step.
        if (IsGround(other.SceneObject.Layer))
            playerMovement!.isGrounded = false;
    }
}
