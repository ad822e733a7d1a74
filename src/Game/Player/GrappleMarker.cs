using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Game.Player;

/// <summary>
/// Shows the player where the rope would go: a mark on the grappling gun's current target, hidden while
/// there is none or while the rope is attached.
/// </summary>
public sealed class GrappleMarker : Component
{
    /// <summary>The gun whose target is marked.</summary>
    [Required]
    public GrapplingGun? gun;

    /// <summary>The rope; no mark while it is attached.</summary>
    [Required]
    public GrapplingPoint? rope;

    /// <summary>The mark's picture, on this object.</summary>
    [Required]
    public SpriteRenderer? mark;

    protected override void LateUpdate()
    {
        var target = gun!.CurrentGO;
        var show = target is not null && !rope!.isGrappling;
        mark!.Enabled = show;
        if (!show)
            return;
        var p = target!.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
