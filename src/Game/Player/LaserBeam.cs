using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Player;

/// <summary>
/// Draws its line through the height of its own box collider, so a beam sized as a rectangle in Tiled shows
/// exactly where it kills.
/// </summary>
public sealed class LaserBeam : Component
{
    protected override void OnCreate()
    {
        var box = GetComponent<BoxCollider>()!;
        var line = GetComponent<LineRenderer>()!;
        var half = box.Size.Y * 0.5f;
        line.UseWorldSpace = false;
        line.Start = new Vector3(box.Offset.X, box.Offset.Y - half, 0f);
        line.End = new Vector3(box.Offset.X, box.Offset.Y + half, 0f);
    }
}
