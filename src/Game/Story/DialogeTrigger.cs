using Engine;
using Engine.Physics;

namespace Game.Story;

/// <summary>
/// A zone that asks the scene's dialogue box for its next lines when the player walks in, as many times as it
/// may; anything else entering it, or the player once it is spent, removes it.
/// </summary>
public sealed class DialogeTrigger : Component
{
    /// <summary>How many lines one use asks for.</summary>
    public int triggeredDialogs = 1;

    /// <summary>How many times the zone may fire.</summary>
    public int NumberOfUses = 1;

    /// <summary>How many times it has fired.</summary>
    public int Used;

    // The player's body, feet and core each enter on their own; only the first of them is the player's entry.
    private int playerCollidersInside;

    protected override void OnZoneEnter(Collider other)
    {
        var isPlayer = other.SceneObject.CompareTag("Player");
        if (isPlayer && playerCollidersInside++ > 0)
            return;
        if (isPlayer && Used < NumberOfUses)
        {
            DialogeManager.Instance!.StartDialoge(triggeredDialogs);
            Used++;
            return;
        }
        Destroy(SceneObject);
    }

    protected override void OnZoneExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && playerCollidersInside > 0)
            playerCollidersInside--;
    }
}
