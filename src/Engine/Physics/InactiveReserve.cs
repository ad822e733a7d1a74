using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>
/// What copies made inactive (a pool's, an object that starts inactive) will need when first activated:
/// their bodies and fixtures made beforehand, outside the world, and room for them in every list and in
/// the solver, so that handing a copy out during play allocates nothing.
/// </summary>
internal sealed class InactiveReserve
{
    // Contacts solved together in one island of a level: the player on a row of tiles, a heap of blocks.
    private const int SolverContacts = 256;

    private readonly BodyRegistry _bodies;
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly List<int> _preparedByDepth = new();
    private int _preparedHosts;
    private int _preparedColliders;

    public InactiveReserve(BodyRegistry bodies, PhysicsWorld owner, World world)
    {
        _bodies = bodies;
        _owner = owner;
        _world = world;
    }

    /// <summary>
    /// Makes, for a rigid body on an object made inactive (a pool's copy), the body it will have, outside the
    /// world, and room for it in every list, so that handing the copy out allocates nothing. Its first
    /// activation puts that body into the world exactly as it would have made a new one then.
    /// </summary>
    public void PrepareRigid(RigidBody rb)
    {
        if (rb.Host is not null || rb.Prepared is not null || rb.IsDestroyed)
            return;
        var watch = _bodies.WatchOf(rb.SceneObject);
        var host = new BodyHost(rb.SceneObject, rb, new Body(), watch) { Depth = BodyRegistry.DepthOf(rb.SceneObject) };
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
        if (c.Registered || c.Prepared is not null || c.IsDestroyed)
            return;
        var owner = ExpectedOwner(c.Transform);
        var frame = owner.Transform;
        var toBody = FixtureBuilder.ToBody(c.Transform, frame.Position2, frame.RotationZ * ShapeMath.DegreesToRadians);
        if (owner == c.SceneObject && owner.GetComponent<RigidBody>() is null)
        {
            var watch = _bodies.WatchOf(owner);
            if (watch.PreparedStatic is null)
            {
                var host = new BodyHost(owner, null, new Body(), watch) { Depth = -1 };
                host.Colliders.Capacity = CollidersFor(owner.Transform, false);
                watch.PreparedStatic = host;
                ReserveHost(host);
            }
        }
        var fixtures = _bodies.Fixtures.MakeFixtures(c, toBody);
        c.Fixtures.Capacity = Math.Max(c.Fixtures.Capacity, fixtures.Count);
        c.Prepared = new PreparedFixtures(fixtures, toBody);
        c.MarkBuilt();
        var own = _bodies.WatchOf(c.SceneObject);
        own.Colliders.Capacity = Math.Max(own.Colliders.Capacity, own.Colliders.Count + CollidersOn(c.SceneObject));
        _preparedColliders++;
        _bodies.ReserveColliders(_preparedColliders, c is PolygonCollider);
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
        _world.Island.Reset(bodies, contacts, Math.Max(_bodies.Joints.Joints.Count, 8) * 2, _world.ContactManager);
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

    /// <summary>Hands a collider's prepared fixtures over to its first build, or null when it has none.</summary>
    public PreparedFixtures? TakeFixtures(Collider c)
    {
        var ready = c.Prepared;
        if (ready is not null)
        {
            c.Prepared = null;
            _preparedColliders = Math.Max(0, _preparedColliders - 1);
        }
        return ready;
    }

    /// <summary>A prepared body joins the world: the room kept for it is no longer counted.</summary>
    public void TakeHost(BodyHost host)
    {
        _preparedHosts = Math.Max(0, _preparedHosts - 1);
        if (host.Depth >= 0 && host.Depth < _preparedByDepth.Count && _preparedByDepth[host.Depth] > 0)
            _preparedByDepth[host.Depth]--;
    }

    private void ReserveHost(BodyHost host)
    {
        _preparedHosts++;
        if (host.Depth >= 0)
        {
            while (_preparedByDepth.Count <= host.Depth)
                _preparedByDepth.Add(0);
            _bodies.ReserveRigid(host.Depth, ++_preparedByDepth[host.Depth], _preparedHosts);
        }
        var bodies = AetherInternals.BodiesOf(_world.BodyList);
        bodies.EnsureCapacity(bodies.Count + _preparedHosts);
        _bodies.Changes.Reserve(bodies.Count + _preparedHosts);
        _owner.ReserveSync(bodies.Count + _preparedHosts);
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
}
