using Engine;
using Engine.Physics;
using Game.Player;

namespace Game.Mechanisms;

/// <summary>The player riding on a platform as its child, and letting go of it before the platform goes.</summary>
internal static class PlayerRide
{
    /// <summary>
    /// The carry step of a moving platform: the player becomes the platform's child while the platform's box
    /// touches a layer of the mask, and goes back to the top level once it does not. A platform lets go only of
    /// a rider that is still its own child: of two platforms under the player, the later one to touch keeps
    /// carrying it when the first moves away.
    /// </summary>
    public static void Carry(Transform platform, BoxCollider box, int layerMask, Transform player, ref bool parented)
    {
        var riding = box.IsTouchingLayers(layerMask);
        if (riding && !parented)
        {
            player.SetParent(platform, keepWorldPosition: true);
            parented = true;
        }
        else if (!riding && parented)
        {
            if (player.Parent == platform)
                player.SetParent(null, keepWorldPosition: true);
            parented = false;
        }
    }

    /// <summary>
    /// Takes the player off an object that is about to be destroyed or switched off, so a rider is never
    /// taken down with its platform.
    /// </summary>
    public static void LetGo(SceneObject? leaving)
    {
        var player = PlayerMovement.Instance;
        if (leaving is null || player is null || player.SceneObject.IsDestroyed)
            return;
        var t = player.Transform;
        if (t.Parent is not null && t.IsChildOf(leaving.Transform))
            t.SetParent(null, keepWorldPosition: true);
    }
}
