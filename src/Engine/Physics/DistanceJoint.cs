using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Keeps the nearest rigid body (on this object or up its parents) at a fixed distance from a world point,
/// like a rope that cannot stretch or slacken. It is off until enabled: enabling it takes the current
/// distance when <see cref="AutoDistance"/> is set.
/// </summary>
public sealed class DistanceJoint : Behaviour
{
    /// <summary>The world point the body hangs from.</summary>
    public Vector2 ConnectedAnchor;

    /// <summary>Where the joint holds the body, in the object's space.</summary>
    public Vector2 Anchor;

    /// <summary>The distance kept between the two anchors; taken when the joint is enabled if <see cref="AutoDistance"/> is set.</summary>
    public float Distance = 1f;

    /// <summary>Whether enabling the joint measures <see cref="Distance"/> from the current positions.</summary>
    public bool AutoDistance = true;

    /// <summary>Whether the two connected bodies still collide with each other.</summary>
    public bool EnableCollision;

    internal nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint? Joint;
    internal BodyHost? JointHost;
    internal nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint? Spare;
    internal bool Registered;

    /// <summary>Makes a joint that is off until enabled.</summary>
    public DistanceJoint() => Enabled = false;

    /// <summary>The anchor's current world position.</summary>
    public Vector2 WorldAnchor
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Anchor, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (AutoDistance)
            Distance = Vector2.Distance(WorldAnchor, ConnectedAnchor);
        PhysicsWorld.Find(Runtime)?.Enable(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsWorld.Find(Runtime)?.Disable(this);
}
