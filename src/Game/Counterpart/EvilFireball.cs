using Engine;
using Engine.Data;
using Engine.Physics;

namespace Game.Counterpart;

/// <summary>
/// The counterpart's projectile: it vanishes on touching anything but the player, on touching the player
/// unless it moves right faster than 3 units a second (then it stays and pushes), and when any contact ends.
/// </summary>
public sealed class EvilFireball : Component
{
    /// <summary>The projectile's own rigid body.</summary>
    [Required]
    public RigidBody? rb;

    protected override void OnContactEnter(Collision collision) => Touch(collision);

    protected override void OnContactStay(Collision collision) => Touch(collision);

    protected override void OnContactExit(Collision collision) => SceneObject.SetActive(false);

    private void Touch(Collision collision)
    {
        if (!collision.SceneObject.CompareTag("Player"))
            SceneObject.SetActive(false);
        else if (rb!.Velocity.X <= 3f)
            SceneObject.SetActive(false);
    }
}
