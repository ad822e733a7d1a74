using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Switches a light off while it is out of the camera's reach and on again when the camera comes near,
/// so that a level full of lights only pays for the ones around the screen.
/// </summary>
public sealed class LightsOut : Component
{
    /// <summary>The light that is switched.</summary>
    public Light2D? selflight;

    /// <summary>The light's reach; 0 works it out on start from the light's outer radius plus 3.</summary>
    public float Radious;

    /// <summary>Margin added to the screen circle.</summary>
    public float choke;

    // The name says player; the value is the main camera's transform.
    private Transform? playerTransfrom;
    private Transform? self;
    private Vector3 ScreenBounds;
    private float CircleR;

    protected override void OnStart()
    {
        var camera = Camera.MainOf(Runtime)!;
        playerTransfrom = camera.Transform;
        self = Transform;
        // Screen y runs down here, so the top-right corner is (width, 0). The corner is a world point, so the
        // circle depends on where the camera stands when the level starts.
        var corner = camera.ScreenToWorldPoint(new Vector3(Device.ScreenWidth, 0f, playerTransfrom.Position.Z));
        ScreenBounds = new Vector3(corner.X * 0.5f, corner.Y * 0.5f, corner.Z);
        CircleR = MathF.Sqrt(ScreenBounds.X * ScreenBounds.X + ScreenBounds.Y * ScreenBounds.Y) + choke;
        if (Radious == 0f)
            Radious = selflight!.OuterRadius + 3f;
    }

    protected override void PhysicsStep()
    {
        var distance = Vector2.Distance(self!.Position2, playerTransfrom!.Position2);
        var inReach = distance <= CircleR + Radious;
        if (inReach != selflight!.Enabled)
            selflight.Enabled = inReach;
    }
}
