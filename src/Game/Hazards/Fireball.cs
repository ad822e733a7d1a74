using Engine;
using Engine.Physics;
using Game.Player;

namespace Game.Hazards;

/// <summary>
/// A projectile that kills the player it touches and vanishes on any contact, going back to the idle
/// stock of its pool; a fatal hit freezes the game 0.7 seconds later, behind the death screen.
/// </summary>
public sealed class Fireball : Component
{
    /// <summary>Freezes the game (time scale 0).</summary>
    public void Delay() => Time.TimeScale = 0f;

    protected override void OnZoneEnter(Collider other) => Hit(other);

    protected override void OnZoneStay(Collider other) => Hit(other);

    private void Hit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && PlayerMovement.Instance!.isAlive)
        {
            if (LavaOrSomething.DeadSelf())
                Invoke(nameof(Delay), 0.7f);
        }
        SceneObject.SetActive(false);
    }
}
