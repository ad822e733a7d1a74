using Engine;
using Engine.Physics;
using Game.Hazards;

namespace Game.Player;

/// <summary>The player's contact sensor: its solid collider touching anything solid kills the player.</summary>
public sealed class DontGoInGround : Component
{
    protected override void OnContactEnter(Collision collision)
    {
        if (collision.Collider.IsTrigger)
            return;
        LavaOrSomething.DeadSelf();
    }
}
