using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// The runtime's 2D simulation. Before each step it pushes transforms written by code to the bodies, then
/// steps, writes the bodies back to their transforms and dispatches the contacts of the step (exits, then
/// enters, then stays). Bodies, colliders and joints made or removed while it steps or dispatches are
/// queued and applied afterwards; it never changes its world inside the step.
/// </summary>
public sealed class PhysicsWorld : IPhysicsModule
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RelativeEpsilon = 1e-4f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly Body _ground;
    private readonly List<BodyHost> _hosts = new();
    private readonly Dictionary<SceneObject, BodyHost> _staticHosts = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<DistanceJoint> _joints = new();
    private readonly List<(Component Component, bool Add)> _pending = new();
    private readonly ContactTracker _contacts;
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider> _scratch = new();
    private readonly Comparison<BodyHost> _byDepth = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private bool _busy;
    private int _seenHierarchy = -1;
    private int _nextId = 1;
    private long _nextOrder;

    private int _queryMask;
    private Collider? _queryBest;
    private float _queryFraction;
    private AVector2 _queryPoint;
    private AVector2 _queryNormal;

    /// <summary>Makes the world of a runtime with the project's settings; it sets the runtime's physics step.</summary>
    public PhysicsWorld(Runtime runtime, PhysicsSettings settings)
    {
        _runtime = runtime;
        _contacts = new ContactTracker(runtime);
        Settings = settings;
        runtime.Time.FixedDeltaTime = settings.Step;
        // Gravity is added per body, scaled by its GravityScale, so the world itself has none.
        _world = new World(AVector2.Zero);
        _ground = _world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
    }

    /// <summary>The settings this world runs with; changes to the layer matrix apply to colliders built afterwards.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>True while the world steps or dispatches its contacts; changes made then are queued.</summary>
    public bool IsStepping => _busy;

    /// <summary>How many colliders are in the simulation (queued ones not yet).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The physics world of a runtime; throws when the runtime has none.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        runtime.Physics as PhysicsWorld ?? throw new InvalidOperationException("The runtime has no physics world.");

    /// <inheritdoc />
    public void Step(float deltaTime)
    {
        ApplyPending();
        Prepare(deltaTime);
        _busy = true;
        try
        {
            _world.Step(deltaTime);
            WriteBack();
            _contacts.Collect(_hosts);
            _contacts.Dispatch();
        }
        finally
        {
            _busy = false;
        }
        ApplyPending();
    }

    /// <inheritdoc />
    public void Flush()
    {
        if (!_busy)
            ApplyPending();
    }

    internal static void RefreshMass(BodyHost host) => ApplyMass(host);

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(Component c) => Change(c, true);

    internal void Unregister(Component c) => Change(c, false);

    private void Change(Component c, bool add)
    {
        if (_busy)
        {
            for (var i = _pending.Count - 1; i >= 0; i--)
                if (_pending[i].Component == c)
                {
                    // The opposite change still waiting cancels out; the same one twice is kept once.
                    if (_pending[i].Add != add)
                        _pending.RemoveAt(i);
                    return;
                }
            _pending.Add((c, add));
            return;
        }
        // Exits of what this removes wait for the next step or the end of the frame, so a scene being
        // torn down object by object does not call into objects that are about to go as well.
        Apply(c, add);
    }

    private void ApplyPending()
    {
        while (_pending.Count > 0 || _contacts.HasEnded)
        {
            if (_contacts.HasEnded)
            {
                _busy = true;
                try
                {
                    _contacts.DispatchEnded();
                }
                finally
                {
                    _busy = false;
                }
                continue;
            }
            var (c, add) = _pending[0];
            _pending.RemoveAt(0);
            Apply(c, add);
        }
    }

    private void Apply(Component c, bool add)
    {
        switch (c)
        {
            case Collider collider when add: AddCollider(collider); break;
            case Collider collider: RemoveCollider(collider); break;
            case RigidBody body when add: AddRigid(body); break;
            case RigidBody body: RemoveRigid(body); break;
            case DistanceJoint joint when add:
                if (!joint.Registered)
                {
                    joint.Registered = true;
                    _joints.Add(joint);
                    UpdateJoint(joint);
                }
                break;
            case DistanceJoint joint:
                if (joint.Registered)
                {
                    joint.Registered = false;
                    _joints.Remove(joint);
                    DropJoint(joint);
                }
                break;
        }
    }

    private void AddCollider(Collider c)
    {
        if (c.Registered || c.IsDestroyed)
            return;
        c.Registered = true;
        c.Id = _nextId++;
        _colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    private void RemoveCollider(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        _contacts.EndPairsOf(c);
        Detach(c);
        _colliders.Remove(c);
    }

    private void AddRigid(RigidBody rb)
    {
        if (rb.Registered || rb.IsDestroyed)
            return;
        rb.Registered = true;
        var host = CreateHost(rb.SceneObject, rb);
        rb.Host = host;
        rb.ApplyStoredMotion();
        host.Body.SleepingAllowed = false;
        ResolveOwners();
    }

    private void RemoveRigid(RigidBody rb)
    {
        if (!rb.Registered)
            return;
        rb.Registered = false;
        var host = rb.Host!;
        foreach (var j in _joints)
            if (j.JointHost == host)
                DropJoint(j);
        rb.StoreMotion();
        rb.Host = null;
        _hosts.Remove(host);
        _scratch.Clear();
        _scratch.AddRange(host.Colliders);
        foreach (var c in host.Colliders)
        {
            c.Host = null;
            c.Fixtures.Clear();
        }
        _world.Remove(host.Body);
        foreach (var c in _scratch)
            Attach(c, FindOwner(c));
        _scratch.Clear();
    }

    private BodyHost CreateHost(SceneObject owner, RigidBody? rigid)
    {
        var t = owner.Transform;
        var position = t.Position2;
        var degrees = t.RotationZ;
        var type = rigid is null ? ABodyType.Static : RigidBody.ToAether(rigid.BodyType);
        var body = _world.CreateBody(ShapeMath.ToAether(position), degrees * DegreesToRadians, type);
        var host = new BodyHost(owner, rigid, body)
        {
            SyncedPosition = position,
            SyncedDegrees = degrees,
            Depth = DepthOf(owner),
            Order = _nextOrder++,
        };
        body.Tag = host;
        var at = _hosts.Count;
        while (at > 0 && _byDepth(_hosts[at - 1], host) > 0)
            at--;
        _hosts.Insert(at, host);
        return host;
    }

    private static int DepthOf(SceneObject o)
    {
        var depth = 0;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            depth++;
        return depth;
    }

    private BodyHost? FindRigidHost(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Host: { } host })
                    return host;
        }
        return null;
    }

    private BodyHost FindOwner(Collider c)
    {
        var host = FindRigidHost(c.SceneObject);
        if (host is not null)
            return host;
        if (!_staticHosts.TryGetValue(c.SceneObject, out host))
        {
            host = CreateHost(c.SceneObject, null);
            _staticHosts.Add(c.SceneObject, host);
        }
        return host;
    }

    private void ResolveOwners()
    {
        _seenHierarchy = Transform.HierarchyVersion;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            if (owner != c.Host)
                Attach(c, owner);
        }
        foreach (var host in _hosts)
            host.Depth = DepthOf(host.Owner);
        _hosts.Sort(_byDepth);
    }

    private void Attach(Collider c, BodyHost host)
    {
        if (c.Host == host)
            return;
        Detach(c);
        c.Host = host;
        host.Colliders.Add(c);
        Build(c, ToBody(c, host));
    }

    private void Detach(Collider c)
    {
        var host = c.Host;
        if (host is null)
            return;
        foreach (var f in c.Fixtures)
            host.Body.Remove(f);
        c.Fixtures.Clear();
        host.Colliders.Remove(c);
        host.MassDirty = true;
        c.Host = null;
        if (host.Rigid is null && host.Colliders.Count == 0)
        {
            _staticHosts.Remove(host.Owner);
            _hosts.Remove(host);
            _world.Remove(host.Body);
        }
    }

    private void Build(Collider c, Matrix3x2 toBody)
    {
        var host = c.Host!;
        foreach (var f in c.Fixtures)
            host.Body.Remove(f);
        c.Fixtures.Clear();
        _shapes.Clear();
        c.CreateShapes(toBody, _shapes);
        var layer = c.SceneObject.Layer & 31;
        foreach (var shape in _shapes)
        {
            var f = new Fixture(shape) { Tag = c, IsSensor = c.IsTrigger };
            host.Body.Add(f);
            SetFilter(f, layer);
            c.Fixtures.Add(f);
        }
        _shapes.Clear();
        c.BuiltToBody = toBody;
        c.BuiltLayer = layer;
        c.BuiltTrigger = c.IsTrigger;
        c.MarkBuilt();
        host.MassDirty = true;
    }

    private void SetFilter(Fixture f, int layer)
    {
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)Settings.CollisionMask(layer);
    }

    private static Matrix3x2 ToBody(Collider c, BodyHost host) => ToBody(c.Transform, host);

    private static Matrix3x2 ToBody(Transform t, BodyHost host)
    {
        var frame = ShapeMath.Frame(ShapeMath.FromAether(host.Body.Position), host.Body.Rotation);
        Matrix3x2.Invert(frame, out var inverse);
        return ShapeMath.To2D(t.LocalToWorld) * inverse;
    }

    private static void ApplyMass(BodyHost host)
    {
        host.MassDirty = false;
        var body = host.Body;
        if (host.Rigid is not { } rb || body.BodyType != ABodyType.Dynamic)
            return;
        body.ResetMassData();
        var area = body.Mass;
        var inertia = body.Inertia;
        body.Mass = rb.Mass;
        if (area > 0f && inertia > 0f && !body.FixedRotation)
            body.Inertia = inertia * rb.Mass / area;
    }

    // ---- the step --------------------------------------------------------------------------------

    private void Prepare(float dt)
    {
        if (Transform.HierarchyVersion != _seenHierarchy)
            ResolveOwners();
        var gravity = Settings.Gravity;
        foreach (var host in _hosts)
        {
            var body = host.Body;
            var t = host.Owner.Transform;
            var position = t.Position2;
            var degrees = t.RotationZ;
            if (position != host.SyncedPosition || degrees != host.SyncedDegrees)
            {
                body.SetTransform(ShapeMath.ToAether(position), degrees * DegreesToRadians);
                host.SyncedPosition = position;
                host.SyncedDegrees = degrees;
            }
            PrepareColliders(host);
            if (host.MassDirty)
                ApplyMass(host);
            if (host.Rigid is { } rb)
            {
                if (body.BodyType == ABodyType.Dynamic && rb.GravityScale != 0f)
                    body.LinearVelocity += ShapeMath.ToAether(gravity * (rb.GravityScale * dt));
                rb.MoveVelocityPending = false;
                if (rb.TakeMoveTarget() is { } target && body.BodyType == ABodyType.Kinematic)
                {
                    rb.VelocityBeforeMove = ShapeMath.FromAether(body.LinearVelocity);
                    rb.MoveVelocityPending = true;
                    body.LinearVelocity = ShapeMath.ToAether((target - position) / dt);
                }
            }
            host.PositionBeforeStep = ShapeMath.FromAether(body.Position);
            host.RadiansBeforeStep = body.Rotation;
        }
        foreach (var j in _joints)
            UpdateJoint(j);
    }

    private void PrepareColliders(BodyHost host)
    {
        var ownerToBody = default(Matrix3x2);
        var haveOwner = false;
        foreach (var c in host.Colliders)
        {
            Matrix3x2 toBody;
            if (c.SceneObject == host.Owner)
            {
                if (!haveOwner)
                {
                    ownerToBody = ToBody(host.Owner.Transform, host);
                    haveOwner = true;
                }
                toBody = ownerToBody;
            }
            else
            {
                toBody = ToBody(c, host);
            }
            if (c.GeometryChanged() || !ShapeMath.Near(toBody, c.BuiltToBody, RelativeEpsilon))
            {
                Build(c, toBody);
                continue;
            }
            var layer = c.SceneObject.Layer & 31;
            if (layer != c.BuiltLayer)
            {
                c.BuiltLayer = layer;
                foreach (var f in c.Fixtures)
                    SetFilter(f, layer);
            }
            if (c.IsTrigger != c.BuiltTrigger)
            {
                c.BuiltTrigger = c.IsTrigger;
                foreach (var f in c.Fixtures)
                    f.IsSensor = c.IsTrigger;
            }
        }
    }

    private void WriteBack()
    {
        // Parents come before children, so a child body adds its own motion to where its parent took it.
        foreach (var host in _hosts)
        {
            var rb = host.Rigid;
            if (rb is null)
                continue;
            var body = host.Body;
            var moved = body.BodyType != ABodyType.Static &&
                (ShapeMath.FromAether(body.Position) != host.PositionBeforeStep || body.Rotation != host.RadiansBeforeStep);
            if (rb.MoveVelocityPending)
                body.LinearVelocity = ShapeMath.ToAether(rb.VelocityBeforeMove);
            if (!moved)
                continue;
            var t = host.Owner.Transform;
            var world = t.Position;
            var current = new Vector2(world.X, world.Y);
            var position = ShapeMath.FromAether(body.Position);
            if (current != host.SyncedPosition)
            {
                position = current + (position - host.PositionBeforeStep);
                body.SetTransform(ShapeMath.ToAether(position), body.Rotation);
            }
            t.Position = new Vector3(position, world.Z);
            var turn = body.Rotation - host.RadiansBeforeStep;
            if (turn != 0f)
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * t.Rotation;
            host.SyncedPosition = t.Position2;
            host.SyncedDegrees = t.RotationZ;
        }
    }

    // ---- joints ----------------------------------------------------------------------------------

    private void UpdateJoint(DistanceJoint j)
    {
        var host = FindRigidHost(j.SceneObject);
        if (j.Joint is not null && j.JointHost != host)
            DropJoint(j);
        if (host is null)
            return;
        var anchor = ShapeMath.ToAether(j.ConnectedAnchor);
        if (j.Joint is null)
        {
            // The anchor is placed from the transforms, which may be ahead of a body that code has just moved.
            var owner = host.Owner.Transform;
            var local = Vector2.Transform(j.WorldAnchor - owner.Position2, Matrix3x2.CreateRotation(-owner.RotationZ * DegreesToRadians));
            var joint = new ADistanceJoint(host.Body, _ground, ShapeMath.ToAether(local), anchor, false)
            {
                CollideConnected = j.EnableCollision,
                Frequency = 0f,
            };
            joint.Length = j.Distance;
            _world.Add(joint);
            j.Joint = joint;
            j.JointHost = host;
            return;
        }
        if (j.Joint.LocalAnchorB != anchor)
            j.Joint.LocalAnchorB = anchor;
        if (j.Joint.Length != j.Distance)
            j.Joint.Length = j.Distance;
        if (j.Joint.CollideConnected != j.EnableCollision)
            j.Joint.CollideConnected = j.EnableCollision;
    }

    private void DropJoint(DistanceJoint j)
    {
        if (j.Joint is null)
            return;
        _world.Remove(j.Joint);
        j.Joint = null;
        j.JointHost = null;
    }

    // ---- queries ---------------------------------------------------------------------------------

    private bool Admits(Collider c, int layerMask) =>
        (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (Settings.QueriesHitTriggers || !c.IsTrigger);

    /// <summary>True when the collider touched, in the last physics step, any collider on a layer of the mask.</summary>
    public bool IsTouchingLayers(Collider collider, int layerMask)
    {
        foreach (var f in collider.Fixtures)
        {
            for (var edge = f.Body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching)
                    continue;
                Fixture other;
                if (contact.FixtureA == f)
                    other = contact.FixtureB;
                else if (contact.FixtureB == f)
                    other = contact.FixtureA;
                else
                    continue;
                if (other.Tag is Collider c && c != collider && Admits(c, layerMask))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Casts a ray from a point along a direction for a distance (<see cref="float.PositiveInfinity"/> for no
    /// limit) and returns the first collider on the mask's layers that it meets, or a result without collider.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = LayerMask.Everything)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !(distance > 0f))
            return default;
        var dir = direction / length;
        _queryMask = layerMask;
        _queryBest = null;
        if (Settings.QueriesStartInColliders)
        {
            _queryPoint = ShapeMath.ToAether(origin);
            var box = new AABB(_queryPoint - new AVector2(1e-4f), _queryPoint + new AVector2(1e-4f));
            _world.QueryAABB(_pointCallback, ref box);
            if (_queryBest is { } inside)
            {
                _queryBest = null;
                return new RaycastHit(inside, origin, -dir, 0f);
            }
        }
        var reach = MathF.Min(distance, ReachFrom(origin));
        if (!(reach > 0f))
            return default;
        _queryFraction = 1f;
        _world.RayCast(_rayCallback, ShapeMath.ToAether(origin), ShapeMath.ToAether(origin + dir * reach));
        if (_queryBest is not { } hit)
            return default;
        _queryBest = null;
        return new RaycastHit(hit, ShapeMath.FromAether(_queryPoint), ShapeMath.FromAether(_queryNormal), _queryFraction * reach);
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Admits(c, _queryMask))
            return -1f;
        // Equal fractions keep the earlier collider, so a ray along a seam answers the same way every run.
        if (_queryBest is null || fraction < _queryFraction || (fraction == _queryFraction && c.Id < _queryBest.Id))
        {
            _queryBest = c;
            _queryFraction = fraction;
            _queryPoint = point;
            _queryNormal = normal;
        }
        return fraction;
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        if (fixture.Tag is Collider c && Admits(c, _queryMask) && (_queryBest is null || c.Id < _queryBest.Id) && fixture.TestPoint(ref _queryPoint))
            _queryBest = c;
        return true;
    }

    private float ReachFrom(Vector2 origin)
    {
        // An unlimited ray is cut where it leaves the box around every collider.
        var any = false;
        var lower = new Vector2(float.MaxValue);
        var upper = new Vector2(float.MinValue);
        foreach (var c in _colliders)
            foreach (var f in c.Fixtures)
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.GetAABB(out var box, child);
                    lower = Vector2.Min(lower, ShapeMath.FromAether(box.LowerBound));
                    upper = Vector2.Max(upper, ShapeMath.FromAether(box.UpperBound));
                    any = true;
                }
        if (!any)
            return 0f;
        var far = Vector2.Max(Vector2.Abs(lower - origin), Vector2.Abs(upper - origin));
        return far.Length() + 1f;
    }

    // ---- debug outlines --------------------------------------------------------------------------

    /// <summary>Adds the world-space outline of every collider's shapes: points to one list, one entry per closed outline to the other.</summary>
    public void GetOutlines(List<Vector2> points, List<ColliderOutline> outlines)
    {
        foreach (var c in _colliders)
        {
            foreach (var f in c.Fixtures)
            {
                var xf = f.Body.GetTransform();
                var start = points.Count;
                switch (f.Shape)
                {
                    case PolygonShape polygon:
                        foreach (var v in polygon.Vertices)
                            points.Add(ShapeMath.FromAether(nkast.Aether.Physics2D.Common.Transform.Multiply(v, ref xf)));
                        break;
                    case CircleShape circle:
                        var centre = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xf);
                        const int segments = 16;
                        for (var i = 0; i < segments; i++)
                        {
                            var angle = i * MathF.Tau / segments;
                            points.Add(ShapeMath.FromAether(centre) + circle.Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                        }
                        break;
                }
                if (points.Count > start)
                    outlines.Add(new ColliderOutline(c, start, points.Count - start));
            }
        }
    }
}
