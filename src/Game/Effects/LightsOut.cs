using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Switches a light off while it is out of the camera's reach and on again when the camera comes near,
/// so that a level full of lights only pays for the ones around the screen. The reach is the camera's
/// view rectangle, as the screen's size and shape make it in every step, widened by the light's own reach.
/// </summary>
public sealed class LightsOut : Component
{
    /// <summary>The light that is switched.</summary>
    [Required]
    public Light2D? selflight;

    /// <summary>The light's reach; 0 works it out on start from the light's outer radius plus 3.</summary>
    public float Radious;

    /// <summary>Margin added around the view rectangle.</summary>
    public float choke;

    // The name says player; the value is the main camera's transform.
    private Transform? playerTransfrom;
    private Transform? self;
    private Camera? view;

    protected override void OnStart()
    {
        view = Camera.MainOf(Runtime)!;
        playerTransfrom = view.Transform;
        self = Transform;
        if (Radious == 0f)
            Radious = selflight!.OuterRadius + 3f;
    }

    protected override void PhysicsStep()
    {
        // The distance from the light to the view rectangle: 0 inside it, so a light at the screen's edge
        // is lit whatever the screen's shape; the rectangle is taken anew, as the resolution may change.
        var half = view!.ViewSize * 0.5f;
        var offset = self!.Position2 - playerTransfrom!.Position2;
        var outside = new Vector2(MathF.Max(MathF.Abs(offset.X) - half.X, 0f), MathF.Max(MathF.Abs(offset.Y) - half.Y, 0f));
        var inReach = outside.Length() <= Radious + choke;
        if (inReach != selflight!.Enabled)
            selflight.Enabled = inReach;
    }
}
