using System.Numerics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// What happens around the world's step: before it, gravity other than the world's, kinematic moves and
/// joints; after it, bodies written back to their transforms and the poses the backend draws between.
/// </summary>
internal sealed class StepSync
{
    private readonly BodyRegistry _bodies;
    private readonly List<BodyHost> _interpolating = new();

    public StepSync(BodyRegistry bodies) => _bodies = bodies;

    /// <summary>Makes room for that many bodies moving in one step.</summary>
    public void Reserve(int bodies)
    {
        _interpolating.EnsureCapacity(bodies);
        _moved.EnsureCapacity(bodies);
    }

    public void Prepare(Vector2 gravity, float dt)
    {
        _bodies.Changes.ApplyChanges();
        foreach (var host in _bodies.Scaled)
        {
            var body = host.Body;
            // A sleeping body is left asleep: its pull is added again once something wakes it.
            if (body.BodyType == ABodyType.Dynamic && body.Awake && body.Enabled)
                body.LinearVelocity += ShapeMath.ToAether(gravity * (host.Rigid!.GravityScale * dt));
        }
        var moves = _bodies.Moves;
        for (var i = moves.Count - 1; i >= 0; i--)
        {
            var rb = moves[i];
            var host = rb.Host!;
            var target = rb.TakeMoveTarget();
            moves.RemoveAt(i);
            if (target is not { } to || host.Body.BodyType != ABodyType.Kinematic || !rb.Active)
                continue;
            host.VelocityBeforeMove = ShapeMath.FromAether(host.Body.LinearVelocity);
            host.MoveVelocityPending = true;
            host.Body.LinearVelocity = ShapeMath.ToAether((to - host.SyncedPosition) / dt);
            host.Body.Awake = true;
            _moved.Add(host);
        }
        foreach (var j in _bodies.Joints.Joints)
            _bodies.Joints.UpdateJoint(j);
    }

    private readonly List<BodyHost> _moved = new();

    /// <summary>Writes bodies that moved back to their transforms, parents before children.</summary>
    public void WriteBack()
    {
        foreach (var host in _moved)
        {
            if (host.MoveVelocityPending)
            {
                host.MoveVelocityPending = false;
                host.Body.LinearVelocity = ShapeMath.ToAether(host.VelocityBeforeMove);
            }
        }
        _moved.Clear();
        foreach (var list in _bodies.ByDepth)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var host = list[i];
                var body = host.Body;
                var awake = body.Awake;
                // A body that fell asleep in this step still moved in it.
                if (!awake && !host.AwakeLastStep)
                    continue;
                host.AwakeLastStep = awake;
                if (body.BodyType == ABodyType.Static || !body.Enabled)
                    continue;
                if (host.Rigid!.CollisionDetection == CollisionDetection.Auto)
                    BodyRegistry.UpdateBullet(host);
                var position = ShapeMath.FromAether(body.Position);
                var radians = body.Rotation;
                if (position == host.BodyPosition && radians == host.BodyRadians)
                    continue;
                WriteBack(host, position, radians);
            }
        }
    }

    private void WriteBack(BodyHost host, Vector2 position, float radians)
    {
        var body = host.Body;
        var t = host.Owner.Transform;
        var world = t.Position;
        var current = new Vector2(world.X, world.Y);
        if (current != host.SyncedPosition)
        {
            // Something above moved the object during this step (a parent body written back just before):
            // the body's own motion is added to where that took it.
            position = current + (position - host.BodyPosition);
            body.SetTransform(ShapeMath.ToAether(position), radians);
        }
        var turn = radians - host.BodyRadians;
        _bodies.Changes.BeginWriteBack(host.Watch);
        try
        {
            t.Position = new Vector3(position, world.Z);
            if (turn != 0f)
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * t.Rotation;
        }
        finally
        {
            _bodies.Changes.EndWriteBack();
        }
        host.SyncedPosition = t.Position2;
        if (turn != 0f)
            host.SyncedDegrees = t.RotationZ;
        host.BodyPosition = ShapeMath.FromAether(body.Position);
        host.BodyRadians = body.Rotation;
        _bodies.Changes.MarkDrawMoved(host);
    }

    /// <summary>After the step: the pose each moved body is drawn from and to until the next step.</summary>
    public void UpdateDrawPoses()
    {
        foreach (var host in _interpolating)
        {
            host.DrawFrom = host.DrawTo;
            host.DrawFromRadians = host.DrawToRadians;
            host.Interpolating = false;
        }
        _interpolating.Clear();
        var moved = _bodies.Changes.DrawMoved;
        foreach (var host in moved)
        {
            host.DrawMoved = false;
            var to = host.SyncedPosition;
            var toRadians = host.SyncedDegrees * ShapeMath.DegreesToRadians;
            // A body the game put somewhere else is drawn there at once, not slid there.
            host.DrawFrom = host.SnapDraw ? to : host.DrawTo;
            host.DrawFromRadians = host.SnapDraw ? toRadians : host.DrawToRadians;
            host.DrawTo = to;
            host.DrawToRadians = toRadians;
            host.SnapDraw = false;
            if (host.DrawFrom != host.DrawTo || host.DrawFromRadians != host.DrawToRadians)
            {
                host.Interpolating = true;
                _interpolating.Add(host);
            }
        }
        moved.Clear();
    }
}
