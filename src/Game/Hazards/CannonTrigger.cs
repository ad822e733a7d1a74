using Engine;
using Engine.Data;
using Engine.Physics;

namespace Game.Hazards;

/// <summary>A one-time trigger zone: the player walking in arms or disarms a <see cref="TriggerCannon"/>, and the zone is gone.</summary>
public sealed class CannonTrigger : Component
{
    /// <summary>The value given to the cannon's fire flag.</summary>
    public bool b;

    /// <summary>The cannon switched.</summary>
    [Required]
    public TriggerCannon? cann;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
            return;
        cann!.fire = b;
        Destroy(SceneObject);
    }
}
