using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherDistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The registered joints and the world's joints they hold while their body is in the simulation. A joint
/// let go keeps its world joint for the next hold on the same body, so a rope caught again allocates nothing.
/// </summary>
internal sealed class JointRegistry
{
    private readonly BodyRegistry _bodies;
    private readonly World _world;
    private readonly Body _ground;

    public JointRegistry(BodyRegistry bodies, World world, Body ground)
    {
        _bodies = bodies;
        _world = world;
        _ground = ground;
    }

    /// <summary>Registered joints.</summary>
    public readonly List<DistanceJoint> Joints = new();

    public void AddJoint(DistanceJoint j)
    {
        _bodies.BuildPending();
        if (j.Registered)
            return;
        j.Registered = true;
        Joints.Add(j);
        UpdateJoint(j);
    }

    public void RemoveJoint(DistanceJoint j)
    {
        _bodies.BuildPending();
        if (!j.Registered)
            return;
        j.Registered = false;
        Joints.Remove(j);
        DropJoint(j);
    }

    /// <summary>Gives a joint its world joint on the body it now hangs from, or brings its settings up to date.</summary>
    public void UpdateJoint(DistanceJoint j)
    {
        var host = BodyRegistry.FindRigidHost(j.SceneObject);
        if (host is not null && host.Rigid is { Active: false })
            host = null;
        if (j.Joint is not null && j.JointHost != host)
            DropJoint(j);
        if (host is null)
            return;
        var anchor = ShapeMath.ToAether(j.ConnectedAnchor);
        if (j.Joint is null)
        {
            // The anchor is placed from the transforms, which may be ahead of a body that code has just moved.
            var owner = host.Owner.Transform;
            var local = Vector2.Transform(j.WorldAnchor - owner.Position2, Matrix3x2.CreateRotation(-owner.RotationZ * ShapeMath.DegreesToRadians));
            var joint = j.Spare is { } spare && spare.BodyA == host.Body
                ? Reused(spare, ShapeMath.ToAether(local), anchor)
                : new AetherDistanceJoint(host.Body, _ground, ShapeMath.ToAether(local), anchor, false);
            j.Spare = null;
            joint.CollideConnected = j.EnableCollision;
            joint.Frequency = 0f;
            joint.Length = j.Distance;
            _world.Add(joint);
            j.Joint = joint;
            j.JointHost = host;
            host.Body.Awake = true;
            return;
        }
        if (j.Joint.LocalAnchorB != anchor)
            j.Joint.LocalAnchorB = anchor;
        if (j.Joint.Length != j.Distance)
            j.Joint.Length = j.Distance;
        if (j.Joint.CollideConnected != j.EnableCollision)
            j.Joint.CollideConnected = j.EnableCollision;
    }

    /// <summary>Takes the world joints off a body that leaves the simulation.</summary>
    public void DropJointsOf(BodyHost host)
    {
        foreach (var j in Joints)
            if (j.JointHost == host)
                DropJoint(j);
    }

    private void DropJoint(DistanceJoint j)
    {
        if (j.Joint is null)
            return;
        _world.Remove(j.Joint);
        if (j.JointHost is { } host && host.Body.Enabled && host.Body.BodyType != ABodyType.Static)
            host.Body.Awake = true;
        // Kept for the next hold on the same body (a rope is caught and let go again and again).
        j.Spare = j.Joint;
        j.Joint = null;
        j.JointHost = null;
    }

    // A joint taken off the world, set up as a new one would be: its anchors, and no impulse carried over
    // into the next step's warm start.
    private static AetherDistanceJoint Reused(AetherDistanceJoint joint, AVector2 localAnchor, AVector2 worldAnchor)
    {
        joint.LocalAnchorA = localAnchor;
        joint.LocalAnchorB = worldAnchor;
        AetherInternals.ImpulseOf(joint) = 0f;
        return joint;
    }
}
