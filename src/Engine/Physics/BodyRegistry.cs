using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The bodies, colliders and joints in the simulation, and which body each collider belongs to. Adding
/// costs the size of what is added, never the size of the world; an object that is deactivated keeps its
/// body and fixtures, switched off, so taking it from a pool again is cheap.
/// </summary>
internal sealed class BodyRegistry
{
    internal const float DegreesToRadians = MathF.PI / 180f;
    private const float RelativeEpsilon = 1e-4f;

    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<PoseWatch> _queued = new();
    private readonly List<PoseWatch> _processing = new();
    private readonly List<Collider> _unbuilt = new();
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private readonly Fixture _marker = new(new CircleShape(1e-3f, 0f));
    private PoseWatch? _writing;
    private int _nextId = 1;
    private readonly PreSolveDelegate _switchOffZoneContact = SwitchOffZoneContact;
    private bool _newContactsRequested;
    private int _triggers;

    public BodyRegistry(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
        Ground = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        _wakeCallback = WakeFixture;
    }

    /// <summary>A static body without fixtures, the fixed end of joints.</summary>
    public Body Ground { get; }

    /// <summary>Rigid hosts by depth in the hierarchy: parents come before children when written back.</summary>
    public readonly List<List<BodyHost>> ByDepth = new();

    /// <summary>Every registered collider, active or not.</summary>
    public readonly List<Collider> Colliders = new();

    /// <summary>Active colliders on objects with a component that listens to contacts.</summary>
    public readonly List<Collider> Listening = new();

    /// <summary>Rigid hosts whose gravity scale is neither 0 nor 1: the world's gravity is corrected for them.</summary>
    public readonly List<BodyHost> Scaled = new();

    /// <summary>Polygon colliders, whose point lists are edited in place and so are looked at every step.</summary>
    public readonly List<PolygonCollider> Polygons = new();

    /// <summary>Kinematic bodies moved by <see cref="RigidBody.MovePosition"/> for the next step.</summary>
    public readonly List<RigidBody> Moves = new();

    /// <summary>Registered joints.</summary>
    public readonly List<DistanceJoint> Joints = new();

    /// <summary>Hosts whose pose the game changed this step, or that physics moved.</summary>
    public readonly List<BodyHost> DrawMoved = new();

    public int ActiveColliders { get; private set; }

    /// <summary>True when a transform moved now is a jump, not motion: outside the physics step callbacks.</summary>
    public bool MovesAreTeleports => !_owner.Runtime.Time.InPhysicsStep || _owner.IsStepping;

    public bool IsWritingBack(PoseWatch watch) => _writing is not null && (watch == _writing || watch.Host is null);

    public void BeginWriteBack(PoseWatch watch) => _writing = watch;

    public void EndWriteBack() => _writing = null;

    public void Queue(PoseWatch watch) => _queued.Add(watch);

    /// <summary>
    /// Makes the next step look for new contacts before it collides, as it does after a fixture is added:
    /// a body switched back on or a refiltered fixture would otherwise meet what it overlaps a step late.
    /// </summary>
    private void RequestNewContacts()
    {
        if (_newContactsRequested)
            return;
        _newContactsRequested = true;
        Ground.Add(_marker);
        Ground.Remove(_marker);
    }

    /// <summary>The step has looked for new contacts.</summary>
    public void StepStarted() => _newContactsRequested = false;

    // ---- watches ---------------------------------------------------------------------------------

    private PoseWatch WatchOf(SceneObject o)
    {
        var t = o.Transform;
        if (t.Watch is null)
        {
            t.Watch = new PoseWatch(this, t);
            t.AddWatches(1);
        }
        return t.Watch;
    }

    private static void ReleaseIfEmpty(PoseWatch watch)
    {
        var t = watch.Transform;
        if (!watch.IsEmpty || t.Watch != watch)
            return;
        t.Watch = null;
        t.AddWatches(-1);
    }

    // ---- colliders -------------------------------------------------------------------------------

    /// <summary>
    /// Makes the fixtures of the colliders that joined since the last change to the world. A new collider
    /// gets its body at once but its shapes only here, so that code which adds a collider and then sets
    /// its size builds it once. Everything that changes or reads the world calls this first, so the world
    /// sees the same changes in the same order as if the shapes had been made when the collider joined.
    /// </summary>
    public void BuildPending()
    {
        if (_unbuilt.Count == 0)
            return;
        for (var i = 0; i < _unbuilt.Count; i++)
        {
            var c = _unbuilt[i];
            c.Unbuilt = false;
            if (c.Host is not { } host)
                continue;
            SwitchOn(host);
            Build(c, c.BuiltToBody);
            if (NeedsWaking(host))
                WakeAround(c);
        }
        _unbuilt.Clear();
    }

    /// <summary>Puts a collider into the simulation, or switches its fixtures back on. Costs its own fixtures, independent of the world's size.</summary>
    public void EnableCollider(Collider c)
    {
        if (c.IsDestroyed)
            return;
        BuildPending();
        if (!c.Registered)
        {
            c.Registered = true;
            c.Id = _nextId++;
            c.Slot = Colliders.Count;
            Colliders.Add(c);
            WatchOf(c.SceneObject).Colliders.Add(c);
            if (c is PolygonCollider polygon)
                Polygons.Add(polygon);
            c.Active = true;
            ActiveColliders++;
            // Placed where the object is now, as if built now; only the shapes wait (see BuildPending).
            var owner = FindOwner(c);
            c.Host = owner;
            owner.Colliders.Add(c);
            c.BuiltToBody = ToBody(c.Transform, owner);
            c.Unbuilt = true;
            _unbuilt.Add(c);
            UpdateListening(c);
            _owner.Queries.Invalidate();
            return;
        }
        if (!c.Active)
        {
            c.Active = true;
            ActiveColliders++;
            if (c.Host is null)
                Attach(c, FindOwner(c));
            else
            {
                SwitchOn(c.Host);
                ApplyFilter(c);
                RequestNewContacts();
            }
        }
        else
        {
            return;
        }
        UpdateListening(c);
        if (c.Host is not { } host || NeedsWaking(host))
            WakeAround(c);
        _owner.Queries.Invalidate();
    }

    /// <summary>Switches a collider's fixtures off; they stay built for the next activation. Costs its own contacts.</summary>
    public void DisableCollider(Collider c)
    {
        BuildPending();
        if (!c.Registered || !c.Active)
            return;
        c.Active = false;
        ActiveColliders--;
        UpdateListening(c);
        _owner.Contacts.EndPairsOf(c);
        if (c.Host is { } host)
        {
            // When the whole body goes (its object is deactivated), switching the body off is enough and
            // the fixtures keep their filter for the way back; a collider going alone is filtered out.
            var bodyGoes = host.Rigid is { } rb ? !rb.IsActiveAndEnabled : !AnyActive(host);
            if (!bodyGoes)
                ApplyFilter(c);
            else if (host.Rigid is null)
                host.Body.Enabled = false;
        }
        _owner.Queries.Invalidate();
    }

    /// <summary>Takes a destroyed collider out of the simulation for good.</summary>
    public void RemoveCollider(Collider c)
    {
        BuildPending();
        if (!c.Registered)
            return;
        DisableCollider(c);
        Detach(c);
        SetBuiltTrigger(c, false);
        c.Registered = false;
        SwapOut(Colliders, c.Slot).Slot = c.Slot;
        c.Slot = -1;
        if (c is PolygonCollider polygon)
            Polygons.Remove(polygon);
        if (c.SceneObject.Transform.Watch is { } watch)
        {
            watch.Colliders.Remove(c);
            ReleaseIfEmpty(watch);
        }
    }

    public void UpdateListening(Collider c)
    {
        var listens = c.Registered && c.Active && c.SceneObject.ContactListeners > 0;
        if (listens == c.ListenSlot >= 0)
            return;
        if (listens)
        {
            c.ListenSlot = Listening.Count;
            Listening.Add(c);
            return;
        }
        SwapOut(Listening, c.ListenSlot).ListenSlot = c.ListenSlot;
        c.ListenSlot = -1;
    }

    private static bool AnyActive(BodyHost host)
    {
        foreach (var c in host.Colliders)
            if (c.Active)
                return true;
        return false;
    }

    private void SwitchOn(BodyHost host)
    {
        if (host.Body.Enabled || (host.Rigid is { } rb && !rb.Active))
            return;
        host.Body.Enabled = true;
        foreach (var c in host.Colliders)
            ApplyFilter(c);
    }

    // ---- rigid bodies ----------------------------------------------------------------------------

    /// <summary>Gives a rigid body its simulated body, or switches it back on. Costs its own colliders and contacts.</summary>
    public void EnableRigid(RigidBody rb)
    {
        BuildPending();
        if (rb.IsDestroyed || rb.Active)
            return;
        if (rb.Host is { } existing)
        {
            rb.Active = true;
            var body = existing.Body;
            body.Enabled = true;
            foreach (var c in existing.Colliders)
                ApplyFilter(c);
            RequestNewContacts();
            SyncPose(existing);
            if (body.BodyType != ABodyType.Static)
                body.Awake = true;
            existing.AwakeLastStep = false;
            UpdateBullet(existing);
            return;
        }
        rb.Active = true;
        var watch = WatchOf(rb.SceneObject);
        var host = CreateHost(rb.SceneObject, rb, watch);
        rb.Host = host;
        // A static host of this object's own colliders gives way to the rigid body.
        watch.Host = host;
        rb.ApplyStoredMotion();
        // Its colliders set the mass again as they attach; a body without any still weighs its Mass.
        ApplyMass(host);
        host.Body.SleepingAllowed = true;
        RigidChanged(host);
        AddByDepth(host);
        if (rb.TakesMove)
            Moves.Add(rb);
        ResolveBelow(rb.SceneObject.Transform);
    }

    /// <summary>Switches a rigid body off with its colliders (as when its object is deactivated); alone, it hands its colliders back.</summary>
    public void DisableRigid(RigidBody rb)
    {
        BuildPending();
        if (!rb.Active || rb.Host is not { } host)
            return;
        // Only the component is off while its colliders stay on: they stand on their own, as static colliders.
        foreach (var c in host.Colliders)
            if (c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed)
            {
                RemoveRigid(rb);
                return;
            }
        rb.Active = false;
        DropJointsOf(host);
        host.Body.Enabled = false;
        _owner.Queries.Invalidate();
    }

    /// <summary>Takes a rigid body's simulated body away; its colliders go to the next body up or stand alone.</summary>
    public void RemoveRigid(RigidBody rb)
    {
        BuildPending();
        if (rb.Host is not { } host)
            return;
        rb.Active = false;
        DropJointsOf(host);
        rb.StoreMotion();
        rb.Host = null;
        RemoveByDepth(host);
        SetScaled(host, false);
        Moves.Remove(rb);
        var watch = host.Watch;
        if (watch.Host == host)
            watch.Host = null;
        _scratch.Clear();
        host.Colliders.CopyTo(_scratch);
        foreach (var c in _scratch)
            Detach(c);
        _world.Remove(host.Body);
        foreach (var c in _scratch)
            if (!c.IsDestroyed && !c.SceneObject.IsDestroyed)
                Attach(c, FindOwner(c));
        _scratch.Clear();
        ReleaseIfEmpty(watch);
        _owner.Queries.Invalidate();
    }

    /// <summary>Brings the body's gravity, continuous collision and list entries in line with the rigid body's settings.</summary>
    public void RigidChanged(BodyHost host)
    {
        var rb = host.Rigid!;
        var body = host.Body;
        var scale = rb.GravityScale;
        // Gravity scale 1 uses the world's gravity, so a resting body costs nothing and can sleep; any other
        // scale gets its own pull each step instead.
        body.IgnoreGravity = scale != 1f;
        SetScaled(host, scale != 1f && scale != 0f);
        // Static and kinematic bodies never sweep against others, so only bodies marked as bullets pay for it.
        body.IgnoreCCD = body.BodyType != ABodyType.Dynamic;
        UpdateBullet(host);
        if (body.BodyType != ABodyType.Static && rb.Active)
            body.Awake = true;
    }

    public static void UpdateBullet(BodyHost host)
    {
        var rb = host.Rigid!;
        var body = host.Body;
        var bullet = body.BodyType == ABodyType.Dynamic && rb.CollisionDetection switch
        {
            CollisionDetection.Continuous => true,
            CollisionDetection.Discrete => false,
            // A body at rest (as every new one is) covers no distance in a step.
            _ => body.LinearVelocity != AVector2.Zero &&
                body.LinearVelocity.Length() * rb.Runtime.Time.FixedDeltaTime > host.ThinnestHalf,
        };
        if (body.IsBullet != bullet)
            body.IsBullet = bullet;
    }

    private void SetScaled(BodyHost host, bool scaled)
    {
        if (scaled == host.ScaledSlot >= 0)
            return;
        if (scaled)
        {
            host.ScaledSlot = Scaled.Count;
            Scaled.Add(host);
            return;
        }
        SwapOut(Scaled, host.ScaledSlot).ScaledSlot = host.ScaledSlot;
        host.ScaledSlot = -1;
    }

    private void AddByDepth(BodyHost host)
    {
        host.Depth = DepthOf(host.Owner);
        while (ByDepth.Count <= host.Depth)
            ByDepth.Add(new List<BodyHost>());
        var list = ByDepth[host.Depth];
        host.DepthSlot = list.Count;
        list.Add(host);
    }

    private void RemoveByDepth(BodyHost host)
    {
        if (host.DepthSlot < 0)
            return;
        SwapOut(ByDepth[host.Depth], host.DepthSlot).DepthSlot = host.DepthSlot;
        host.DepthSlot = -1;
    }

    // Takes the member at a slot out of a list that keeps each member's slot, in constant time: the last
    // member moves into the gap and is returned, for the caller to give it its new slot.
    private static T SwapOut<T>(List<T> list, int slot)
    {
        var last = list[^1];
        list[slot] = last;
        list.RemoveAt(list.Count - 1);
        return last;
    }

    private static int DepthOf(SceneObject o)
    {
        var depth = 0;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            depth++;
        return depth;
    }

    private BodyHost CreateHost(SceneObject owner, RigidBody? rigid, PoseWatch watch)
    {
        var t = owner.Transform;
        var position = t.Position2;
        var degrees = t.RotationZ;
        var type = rigid is null ? ABodyType.Static : RigidBody.ToAether(rigid.BodyType);
        var radians = degrees * DegreesToRadians;
        var prepared = rigid is null ? watch.PreparedStatic : rigid.Prepared;
        BodyHost host;
        if (prepared is not null && prepared.Watch == watch)
        {
            if (rigid is null)
                watch.PreparedStatic = null;
            else
                rigid.Prepared = null;
            UnreserveHost(prepared);
            // What the world's CreateBody does, on the body made beforehand.
            host = prepared;
            host.Body.Position = ShapeMath.ToAether(position);
            host.Body.Rotation = radians;
            host.Body.BodyType = type;
            _world.Add(host.Body);
        }
        else
        {
            host = new BodyHost(owner, rigid, _world.CreateBody(ShapeMath.ToAether(position), radians, type), watch);
        }
        var body = host.Body;
        host.SyncedPosition = position;
        host.SyncedDegrees = degrees;
        host.BodyPosition = ShapeMath.FromAether(body.Position);
        host.BodyRadians = body.Rotation;
        host.DrawFrom = position;
        host.DrawTo = position;
        host.DrawFromRadians = radians;
        host.DrawToRadians = radians;
        if (rigid is null)
            body.IgnoreCCD = true;
        body.Tag = host;
        return host;
    }

    // ---- copies made inactive ----------------------------------------------------------------------

    private int _preparedHosts;
    private int _preparedColliders;
    private readonly List<int> _preparedByDepth = new();

    /// <summary>
    /// Makes, for a rigid body on an object made inactive (a pool's copy), the body it will have, outside the
    /// world, and room for it in every list, so that handing the copy out allocates nothing. Its first
    /// activation puts that body into the world exactly as it would have made a new one then.
    /// </summary>
    public void PrepareRigid(RigidBody rb)
    {
        if (rb.Host is not null || rb.Prepared is not null || rb.IsDestroyed)
            return;
        var watch = WatchOf(rb.SceneObject);
        var host = new BodyHost(rb.SceneObject, rb, new Body(), watch) { Depth = DepthOf(rb.SceneObject) };
        host.Colliders.Capacity = CollidersFor(rb.Transform, true);
        rb.Prepared = host;
        ReserveHost(host);
    }

    /// <summary>
    /// Makes the fixtures of a collider on an object made inactive, placed on the body it is expected to
    /// join; its first build takes them if nothing about its shape or place has changed by then.
    /// </summary>
    public void PrepareCollider(Collider c)
    {
        if (c.Registered || c.PreparedFixtures is not null || c.IsDestroyed)
            return;
        var owner = ExpectedOwner(c.Transform);
        var frame = owner.Transform;
        var toBody = ToBody(c.Transform, frame.Position2, frame.RotationZ * DegreesToRadians);
        if (owner == c.SceneObject && owner.GetComponent<RigidBody>() is null)
        {
            var watch = WatchOf(owner);
            if (watch.PreparedStatic is null)
            {
                var host = new BodyHost(owner, null, new Body(), watch) { Depth = -1 };
                host.Colliders.Capacity = CollidersFor(owner.Transform, false);
                watch.PreparedStatic = host;
                ReserveHost(host);
            }
        }
        _shapes.Clear();
        c.CreateShapes(toBody, _shapes);
        var fixtures = new List<Fixture>(_shapes.Count);
        foreach (var shape in _shapes)
            fixtures.Add(MakeFixture(shape, c));
        _shapes.Clear();
        c.Fixtures.Capacity = Math.Max(c.Fixtures.Capacity, fixtures.Count);
        c.PreparedFixtures = fixtures;
        c.PreparedToBody = toBody;
        c.MarkBuilt();
        var own = WatchOf(c.SceneObject);
        own.Colliders.Capacity = Math.Max(own.Colliders.Capacity, own.Colliders.Count + CollidersOn(c.SceneObject));
        _preparedColliders++;
        Colliders.EnsureCapacity(Colliders.Count + _preparedColliders);
        Listening.EnsureCapacity(Listening.Count + _preparedColliders);
        _unbuilt.EnsureCapacity(_preparedColliders);
        if (c is PolygonCollider)
            Polygons.EnsureCapacity(Polygons.Count + _preparedColliders);
    }

    /// <summary>
    /// Sizes the solver's working arrays for every body the scene may bring into the world and a generous
    /// number of contacts, so they do not grow during play the first time more bodies touch at once.
    /// </summary>
    public void ReserveSolver()
    {
        // The continuous-collision pass sizes the island for its own worst case every step.
        var bodies = Math.Max(_world.BodyList.Count + _preparedHosts, 2 * nkast.Aether.Physics2D.Settings.MaxTOIContacts);
        var contacts = Math.Max(SolverContacts, _world.ContactManager.ContactCount * 2);
        _world.Island.Reset(bodies, contacts, Math.Max(Joints.Count, 8) * 2, _world.ContactManager);
        AetherInternals.FillContactPool(_world.ContactManager, contacts);
        var solver = AetherInternals.SolverOf(_world.Island);
        var velocities = solver._velocityConstraints;
        if (velocities is not null && velocities.Length >= contacts)
            return;
        var start = velocities?.Length ?? 0;
        Array.Resize(ref solver._velocityConstraints, contacts);
        Array.Resize(ref solver._positionConstraints, contacts);
        for (var i = start; i < contacts; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }

    // Contacts solved together in one island of a level: the player on a row of tiles, a heap of blocks.
    private const int SolverContacts = 256;

    private void UnreserveCollider() => _preparedColliders = Math.Max(0, _preparedColliders - 1);

    private void ReserveHost(BodyHost host)
    {
        _preparedHosts++;
        if (host.Depth >= 0)
        {
            while (ByDepth.Count <= host.Depth)
                ByDepth.Add(new List<BodyHost>());
            while (_preparedByDepth.Count <= host.Depth)
                _preparedByDepth.Add(0);
            var atDepth = ++_preparedByDepth[host.Depth];
            ByDepth[host.Depth].EnsureCapacity(ByDepth[host.Depth].Count + atDepth);
            Scaled.EnsureCapacity(Scaled.Count + _preparedHosts);
            Moves.EnsureCapacity(Moves.Count + _preparedHosts);
        }
        var bodies = AetherInternals.BodiesOf(_world.BodyList);
        bodies.EnsureCapacity(bodies.Count + _preparedHosts);
        DrawMoved.EnsureCapacity(bodies.Count + _preparedHosts);
        _queued.EnsureCapacity(bodies.Count + _preparedHosts);
        _processing.EnsureCapacity(bodies.Count + _preparedHosts);
        _owner.ReserveSync(bodies.Count + _preparedHosts);
    }

    private void UnreserveHost(BodyHost host)
    {
        _preparedHosts = Math.Max(0, _preparedHosts - 1);
        if (host.Depth >= 0 && host.Depth < _preparedByDepth.Count && _preparedByDepth[host.Depth] > 0)
            _preparedByDepth[host.Depth]--;
    }

    // The object whose body a collider is expected to join: the nearest one up with a rigid body, else its own.
    private static SceneObject ExpectedOwner(Transform t)
    {
        for (var a = t; a is not null; a = a.Parent)
            if (a.SceneObject.GetComponent<RigidBody>() is not null)
                return a.SceneObject;
        return t.SceneObject;
    }

    private static int CollidersOn(SceneObject o)
    {
        var n = 0;
        foreach (var component in o.Components)
            if (component is Collider)
                n++;
        return n;
    }

    // The colliders a body on this object will carry: its own and those below it down to the next rigid body.
    private static int CollidersFor(Transform t, bool rigid)
    {
        var n = CollidersOn(t.SceneObject);
        if (!rigid)
            return n;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<RigidBody>() is null)
                n += CollidersFor(child, true);
        }
        return n;
    }

    // ---- owners ----------------------------------------------------------------------------------

    /// <summary>The registered rigid body on an object or up its parents, or null.</summary>
    public static BodyHost? FindRigidHost(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Watch?.Host is { Rigid: not null } host)
                return host;
        return null;
    }

    private BodyHost FindOwner(Collider c)
    {
        var host = FindRigidHost(c.SceneObject);
        if (host is not null)
            return host;
        var watch = WatchOf(c.SceneObject);
        return watch.Host ??= CreateHost(c.SceneObject, null, watch);
    }

    /// <summary>Gives every collider below a transform (down to the next rigid body) the body it now belongs to.</summary>
    private void ResolveBelow(Transform t)
    {
        if (t.Watch is { } watch)
        {
            _scratch.Clear();
            watch.Colliders.CopyTo(_scratch);
            foreach (var c in _scratch)
                if (c.Registered && !c.IsDestroyed)
                {
                    var owner = FindOwner(c);
                    if (owner != c.Host)
                        Attach(c, owner);
                }
            _scratch.Clear();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.WatchesBelow > 0 && child.Watch?.Host is not { Rigid: not null })
                ResolveBelow(child);
        }
    }

    private void Attach(Collider c, BodyHost host)
    {
        if (c.Host == host)
            return;
        Detach(c);
        c.Host = host;
        host.Colliders.Add(c);
        SwitchOn(host);
        Build(c, ToBody(c.Transform, host));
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
        c.Host = null;
        if (host.Rigid is null)
        {
            if (host.Colliders.Count == 0)
            {
                if (host.Watch.Host == host)
                    host.Watch.Host = null;
                _world.Remove(host.Body);
                ReleaseIfEmpty(host.Watch);
            }
        }
        else
        {
            AfterShapesChanged(host);
        }
    }

    private void Build(Collider c, Matrix3x2 toBody)
    {
        var host = c.Host!;
        foreach (var f in c.Fixtures)
            host.Body.Remove(f);
        c.BuiltLayer = c.SceneObject.Layer & 31;
        SetBuiltTrigger(c, c.IsTrigger);
        var ready = c.PreparedFixtures;
        if (ready is not null)
        {
            c.PreparedFixtures = null;
            UnreserveCollider();
        }
        // A collider rebuilt for a new size (a pooled ball scaled for each shot) keeps its fixtures where it can.
        if (c.Fixtures.Count > 0 && c.Reshape(toBody, c.Fixtures))
        {
            foreach (var f in c.Fixtures)
            {
                SetFilter(f, c);
                host.Body.Add(f);
            }
        }
        else
        {
            c.Fixtures.Clear();
            if (ready is not null && toBody == c.PreparedToBody && !c.GeometryChanged())
            {
                foreach (var f in ready)
                    AddFixture(host, c, f);
            }
            else
            {
                _shapes.Clear();
                c.CreateShapes(toBody, _shapes);
                // Most colliders are one shape: room for exactly what is made, not the list's default of four.
                if (c.Fixtures.Capacity < _shapes.Count)
                    c.Fixtures.Capacity = _shapes.Count;
                foreach (var shape in _shapes)
                    AddFixture(host, c, MakeFixture(shape, c));
                _shapes.Clear();
            }
        }
        ApplyFilter(c);
        c.BuiltToBody = toBody;
        c.MarkBuilt();
        if (host.Rigid is not null)
            AfterShapesChanged(host);
        _owner.Queries.Invalidate();
    }

    // Trigger zones are solid fixtures whose contacts are switched off before they are solved: the world
    // then tests their overlap without the per-pair allocation its sensors make.
    private static Fixture MakeFixture(Shape shape, Collider c) => new(shape) { Tag = c };

    private void AddFixture(BodyHost host, Collider c, Fixture f)
    {
        // Filtered before it joins: the public setters would queue the new proxy for a second pair search.
        SetFilter(f, c);
        host.Body.Add(f);
        c.Fixtures.Add(f);
    }

    private void SetBuiltTrigger(Collider c, bool trigger)
    {
        if (c.BuiltTrigger == trigger)
            return;
        c.BuiltTrigger = trigger;
        _triggers += trigger ? 1 : -1;
        // The check costs a call for every touching contact in every step, so it is there only while some zone is.
        _world.ContactManager.PreSolve = _triggers > 0 ? _switchOffZoneContact : null;
    }

    // Trigger zones are solid fixtures to the world; their contacts are found but never solved.
    private static void SwitchOffZoneContact(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider)contact.FixtureA.Tag).BuiltTrigger || ((Collider)contact.FixtureB.Tag).BuiltTrigger)
            contact.Enabled = false;
    }

    private void SetFilter(Fixture f, Collider c)
    {
        var layer = c.BuiltLayer;
        AetherInternals.CategoriesOf(f) = c.Active ? (Category)(1 << layer) : Category.None;
        AetherInternals.CollidesWithOf(f) = c.Active ? (Category)_owner.Settings.CollisionMask(layer) : Category.None;
    }

    private void ApplyFilter(Collider c)
    {
        var layer = c.BuiltLayer;
        var category = c.Active ? (Category)(1 << layer) : Category.None;
        var mask = c.Active ? (Category)_owner.Settings.CollisionMask(layer) : Category.None;
        foreach (var f in c.Fixtures)
        {
            if (f.CollisionCategories != category)
                f.CollisionCategories = category;
            if (f.CollidesWith != mask)
                f.CollidesWith = mask;
        }
    }

    private static void AfterShapesChanged(BodyHost host)
    {
        ApplyMass(host);
        var thinnest = float.PositiveInfinity;
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        foreach (var c in host.Colliders)
        {
            if (c.BuiltTrigger)
                continue;
            foreach (var f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref identity, 0);
                var size = box.UpperBound - box.LowerBound;
                thinnest = MathF.Min(thinnest, 0.5f * MathF.Min(size.X, size.Y));
            }
        }
        host.ThinnestHalf = thinnest;
    }

    public static void ApplyMass(BodyHost host)
    {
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

    private static Matrix3x2 ToBody(Transform t, BodyHost host) =>
        ToBody(t, ShapeMath.FromAether(host.Body.Position), host.Body.Rotation);

    private static Matrix3x2 ToBody(Transform t, Vector2 bodyPosition, float bodyRadians)
    {
        var frame = ShapeMath.Frame(bodyPosition, bodyRadians);
        Matrix3x2.Invert(frame, out var inverse);
        return ShapeMath.To2D(t.LocalToWorld) * inverse;
    }

    // ---- waking ----------------------------------------------------------------------------------

    // An awake body meets what it overlaps by itself; a static or sleeping one has to wake its neighbours.
    private static bool NeedsWaking(BodyHost host) => host.Body.BodyType == ABodyType.Static || !host.Body.Awake;

    /// <summary>Wakes the bodies that touch or overlap a collider, so a change to it is felt by what rests there.</summary>
    private void WakeAround(Collider c)
    {
        foreach (var f in c.Fixtures)
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.GetAABB(out var box, child);
                _world.QueryAABB(_wakeCallback, ref box);
            }
    }

    /// <summary>Wakes a body the game moved and everything near it.</summary>
    private void WakeAround(BodyHost host)
    {
        if (host.Body.BodyType != ABodyType.Static && (host.Rigid?.Active ?? true))
            host.Body.Awake = true;
        foreach (var c in host.Colliders)
            if (c.Active)
                WakeAround(c);
    }

    private static bool WakeFixture(Fixture fixture)
    {
        var body = fixture.Body;
        if (body.BodyType != ABodyType.Static && body.Enabled && !body.Awake)
            body.Awake = true;
        return true;
    }

    // ---- before a step ---------------------------------------------------------------------------

    /// <summary>Pushes what the game changed since the last step to the bodies: parents, poses, then collider shapes.</summary>
    public void ApplyChanges()
    {
        BuildPending();
        foreach (var p in Polygons)
            if (p.Registered && p.GeometryChanged())
                p.SceneObject.Transform.Watch?.Touch();
        if (_queued.Count == 0)
            return;
        _processing.AddRange(_queued);
        _queued.Clear();
        foreach (var watch in _processing)
        {
            watch.Queued = false;
            if (!watch.HierarchyChanged)
                continue;
            watch.HierarchyChanged = false;
            if (watch.Host is { Rigid: not null } rigid && rigid.DepthSlot >= 0 && DepthOf(rigid.Owner) != rigid.Depth)
            {
                RemoveByDepth(rigid);
                AddByDepth(rigid);
            }
            ResolveBelow(watch.Transform);
        }
        // Bodies first: a collider's shape is placed relative to where its body now is.
        foreach (var watch in _processing)
            if (watch.Host is { } host)
                SyncPose(host);
        foreach (var watch in _processing)
            foreach (var c in watch.Colliders)
                CheckShape(c);
        _processing.Clear();
    }

    /// <summary>Moves a body to where the game put its object, waking it and what it touches.</summary>
    public void SyncPose(BodyHost host)
    {
        var t = host.Owner.Transform;
        var position = t.Position2;
        var degrees = t.RotationZ;
        if (position == host.SyncedPosition && degrees == host.SyncedDegrees)
            return;
        var radians = degrees * DegreesToRadians;
        host.Body.SetTransform(ShapeMath.ToAether(position), radians);
        host.SyncedPosition = position;
        host.SyncedDegrees = degrees;
        host.BodyPosition = ShapeMath.FromAether(host.Body.Position);
        host.BodyRadians = host.Body.Rotation;
        MarkDrawMoved(host);
        WakeAround(host);
        _owner.Queries.Invalidate();
    }

    public void MarkDrawMoved(BodyHost host)
    {
        if (host.DrawMoved)
            return;
        host.DrawMoved = true;
        DrawMoved.Add(host);
    }

    private void CheckShape(Collider c)
    {
        if (c.Host is not { } host || !c.Registered)
            return;
        var toBody = ToBody(c.Transform, host);
        if (c.GeometryChanged() || !ShapeMath.Near(toBody, c.BuiltToBody, RelativeEpsilon))
        {
            Build(c, toBody);
            if (c.Active && NeedsWaking(host))
                WakeAround(c);
            return;
        }
        var layer = c.SceneObject.Layer & 31;
        var changed = false;
        if (layer != c.BuiltLayer)
        {
            c.BuiltLayer = layer;
            ApplyFilter(c);
            RequestNewContacts();
            changed = true;
        }
        if (c.IsTrigger != c.BuiltTrigger)
        {
            SetBuiltTrigger(c, c.IsTrigger);
            if (host.Rigid is not null)
                AfterShapesChanged(host);
            changed = true;
        }
        if (changed && c.Active && NeedsWaking(host))
            WakeAround(c);
    }

    // ---- joints ----------------------------------------------------------------------------------

    public void AddJoint(DistanceJoint j)
    {
        BuildPending();
        if (j.Registered)
            return;
        j.Registered = true;
        Joints.Add(j);
        UpdateJoint(j);
    }

    public void RemoveJoint(DistanceJoint j)
    {
        BuildPending();
        if (!j.Registered)
            return;
        j.Registered = false;
        Joints.Remove(j);
        DropJoint(j);
    }

    public void UpdateJoint(DistanceJoint j)
    {
        var host = FindRigidHost(j.SceneObject);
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
            var local = Vector2.Transform(j.WorldAnchor - owner.Position2, Matrix3x2.CreateRotation(-owner.RotationZ * DegreesToRadians));
            var joint = j.Spare is { } spare && spare.BodyA == host.Body
                ? Reused(spare, ShapeMath.ToAether(local), anchor)
                : new nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint(host.Body, Ground, ShapeMath.ToAether(local), anchor, false);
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

    private void DropJointsOf(BodyHost host)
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
    private static nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint Reused(
        nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint joint, AVector2 localAnchor, AVector2 worldAnchor)
    {
        joint.LocalAnchorA = localAnchor;
        joint.LocalAnchorB = worldAnchor;
        AetherInternals.ImpulseOf(joint) = 0f;
        return joint;
    }
}
