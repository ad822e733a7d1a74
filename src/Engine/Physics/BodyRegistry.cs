using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The bodies and colliders in the simulation, and which body each collider belongs to. Adding costs the
/// size of what is added, never the size of the world; an object that is deactivated keeps its body and
/// fixtures, switched off, so taking it from a pool again is cheap. Building fixtures, waking, the changes
/// pushed before a step, joints and the reserve for inactive copies are parts of their own that it holds.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _unbuilt = new();
    private int _nextId = 1;

    public BodyRegistry(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
        // A static body without fixtures: the fixed end of joints.
        var ground = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        Reserve = new InactiveReserve(this, owner, world);
        Fixtures = new FixtureBuilder(owner, world, ground, Reserve);
        Waker = new BodyWaker(world);
        Changes = new ChangeSync(this, owner);
        Joints = new JointRegistry(this, world, ground);
    }

    public FixtureBuilder Fixtures { get; }
    public BodyWaker Waker { get; }
    public ChangeSync Changes { get; }
    public JointRegistry Joints { get; }
    public InactiveReserve Reserve { get; }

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

    public int ActiveColliders { get; private set; }

    // ---- watches ---------------------------------------------------------------------------------

    /// <summary>The physics world's watch on an object's transform, made when first needed.</summary>
    public PoseWatch WatchOf(SceneObject o)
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
            Fixtures.Build(c, c.BuiltToBody);
            if (BodyWaker.NeedsWaking(host))
                Waker.WakeAround(c);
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
            c.BuiltToBody = FixtureBuilder.ToBody(c.Transform, owner);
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
                Fixtures.ApplyFilter(c);
                Fixtures.RequestNewContacts();
            }
        }
        else
        {
            return;
        }
        UpdateListening(c);
        if (c.Host is not { } host || BodyWaker.NeedsWaking(host))
            Waker.WakeAround(c);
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
                Fixtures.ApplyFilter(c);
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
        Fixtures.SetBuiltTrigger(c, false);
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

    /// <summary>Makes room in the collider lists for the colliders of copies made inactive.</summary>
    public void ReserveColliders(int prepared, bool polygon)
    {
        Colliders.EnsureCapacity(Colliders.Count + prepared);
        Listening.EnsureCapacity(Listening.Count + prepared);
        _unbuilt.EnsureCapacity(prepared);
        if (polygon)
            Polygons.EnsureCapacity(Polygons.Count + prepared);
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
            Fixtures.ApplyFilter(c);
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
                Fixtures.ApplyFilter(c);
            Fixtures.RequestNewContacts();
            Changes.SyncPose(existing);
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
        // Its colliders set the mass again as they attach; a body without any still weighs its Mass. Made
        // just now and given its type, the body has worked its mass data out already (it has no shapes).
        FixtureBuilder.ApplyMass(host, computed: true);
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
        Joints.DropJointsOf(host);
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
        Joints.DropJointsOf(host);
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

    /// <summary>Makes room in the rigid body lists for the bodies of copies made inactive.</summary>
    public void ReserveRigid(int depth, int preparedAtDepth, int prepared)
    {
        while (ByDepth.Count <= depth)
            ByDepth.Add(new List<BodyHost>());
        ByDepth[depth].EnsureCapacity(ByDepth[depth].Count + preparedAtDepth);
        Scaled.EnsureCapacity(Scaled.Count + prepared);
        Moves.EnsureCapacity(Moves.Count + prepared);
    }

    /// <summary>A rigid host whose object changed parent moves to the list of its new depth.</summary>
    public void Redepth(BodyHost host)
    {
        if (host.DepthSlot < 0 || DepthOf(host.Owner) == host.Depth)
            return;
        RemoveByDepth(host);
        AddByDepth(host);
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

    /// <summary>How many parents an object has.</summary>
    public static int DepthOf(SceneObject o)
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
        var radians = degrees * ShapeMath.DegreesToRadians;
        var prepared = rigid is null ? watch.PreparedStatic : rigid.Prepared;
        BodyHost host;
        if (prepared is not null && prepared.Watch == watch)
        {
            if (rigid is null)
                watch.PreparedStatic = null;
            else
                rigid.Prepared = null;
            Reserve.TakeHost(prepared);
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
    public void ResolveBelow(Transform t)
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
        Fixtures.Build(c, FixtureBuilder.ToBody(c.Transform, host));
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
            FixtureBuilder.AfterShapesChanged(host);
        }
    }
}
