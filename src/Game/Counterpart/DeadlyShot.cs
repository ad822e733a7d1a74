using Engine;
using Engine.Physics;
using Game.Hazards;
using Game.Player;

namespace Game.Counterpart;

/// <summary>
/// Makes a solid projectile deadly: its first touch of the living player runs the common kill routine and
/// freezes the game 0.7 seconds later, behind the death screen. What becomes of the projectile is left to
/// its other components, so list this one before any that may switch the projectile off on the same touch.
/// </summary>
public sealed class DeadlyShot : Component
{
    /// <summary>Freezes the game (time scale 0).</summary>
    public void Delay() => Time.TimeScale = 0f;

    protected override void OnContactEnter(Collision collision)
    {
        if (!collision.SceneObject.CompareTag("Player") || !PlayerMovement.Instance!.isAlive)
            return;
        // A delayed call still comes due after the projectile has been switched off.
        if (LavaOrSomething.DeadSelf())
            Invoke(nameof(Delay), 0.7f);
    }
}
