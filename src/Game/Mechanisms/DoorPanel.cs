using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;

namespace Game.Mechanisms;

/// <summary>
/// The solid leaf of a door. The door's animation says how far open it should be ("DoorPanel.open", 0
/// shut to 1 open); the leaf slides there along <see cref="OpenOffset"/> at most <see cref="Speed"/>
/// units a second, and while shutting it stops short of anything on <see cref="blockMask"/>, so a door
/// never crushes the player into the floor or pushes it into a wall.
/// </summary>
public sealed class DoorPanel : Component, IAnimatable
{
    // Rays across the leading edge, as fractions of its half width: no 0.7-unit player fits between them.
    private static readonly float[] Across = [-0.92f, -0.46f, 0f, 0.46f, 0.92f];
    // Room left between a held leaf and what holds it.
    private const float Skin = 0.04f;
    private const float Hair = 0.002f;

    /// <summary>Where the leaf sits when fully open, relative to where it was placed (shut).</summary>
    public Vector2 OpenOffset = new(0f, 3f);

    /// <summary>The layers whose objects hold a shutting leaf back (the player's, crates).</summary>
    public int blockMask = 8;

    /// <summary>The fastest the leaf moves, in units per second.</summary>
    public float Speed = 5f;

    /// <summary>How far open the door's animation wants the leaf, 0 to 1.</summary>
    [NotSceneData]
    public float open;

    private Vector3 shut;
    private BoxCollider? box;

    /// <summary>True in a physics step in which something held the shutting leaf back.</summary>
    public bool Held { get; private set; }

    protected override void OnCreate()
    {
        shut = Transform.LocalPosition;
        box = GetComponent<BoxCollider>();
    }

    /// <inheritdoc />
    public void SetAnimatedFloat(string property, float value)
    {
        if (property == "open")
            open = Math.Clamp(value, 0f, 1f);
    }

    protected override void PhysicsStep()
    {
        Held = false;
        var t = Transform;
        var target = shut + new Vector3(OpenOffset * open, 0f);
        var here = t.LocalPosition;
        var move = target - here;
        var length = move.Length();
        if (length < 1e-5f)
            return;
        var step = MathF.Min(length, Speed * Time.FixedDeltaTime);
        var toward = move / length;
        var shutting = Vector3.DistanceSquared(target, shut) < Vector3.DistanceSquared(here, shut);
        if (shutting && box is not null)
        {
            var clear = Clearance(t, new Vector2(toward.X, toward.Y), step + Skin);
            if (clear < step + Skin)
            {
                Held = true;
                step = MathF.Max(0f, clear - Skin);
                if (step <= 0f)
                    return;
            }
        }
        t.LocalPosition = here + toward * step;
    }

    // How far the leaf's leading edge can go in a (local) direction before it meets something on blockMask.
    private float Clearance(Transform t, Vector2 local, float reach)
    {
        var world = Vector2.Normalize(Vector2.TransformNormal(local, ParentMatrix(t)));
        var centre = t.TransformPoint(new Vector3(box!.Offset, 0f));
        var scale = t.LossyScale;
        var half = new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) * 0.5f;
        // The edge facing the motion, and the axis along it.
        var vertical = MathF.Abs(world.Y) >= MathF.Abs(world.X);
        var edge = vertical
            ? new Vector2(centre.X, centre.Y + MathF.Sign(world.Y) * half.Y)
            : new Vector2(centre.X + MathF.Sign(world.X) * half.X, centre.Y);
        var along = vertical ? new Vector2(half.X, 0f) : new Vector2(0f, half.Y);
        // The rays start a hair outside the leaf, so a leaf on one of the blocking layers does not stop itself.
        edge += world * Hair;
        var best = reach;
        foreach (var f in Across)
        {
            var hit = Physics.Raycast(edge + along * f, world, reach, blockMask);
            if (hit.Hit && hit.Distance + Hair < best)
                best = hit.Distance + Hair;
        }
        return best;
    }

    private static Matrix3x2 ParentMatrix(Transform t)
    {
        if (t.Parent is null)
            return Matrix3x2.Identity;
        var m = t.Parent.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0f, 0f);
    }
}
