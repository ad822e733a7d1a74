using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The runtime's 2D simulation. Before each step it pushes to the bodies what the game changed (only the
/// transforms that were written, not every body), then steps, writes the bodies that moved back to their
/// transforms and dispatches the contacts of the step (exits, then enters, then stays) to the objects
/// that listen. Bodies sleep once they rest and wake when the game moves, pushes or changes them or
/// something touches them. Bodies, colliders and joints made or removed while it steps or dispatches
/// are queued and applied afterwards; it never changes its world inside the step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly StepSync _sync;
    private readonly List<(Component Component, Change Change)> _pending = new();
    private bool _busy;

    private enum Change
    {
        Enable,
        Disable,
        Remove,
    }

    /// <summary>Makes the world of a runtime with the project's settings; it sets the runtime's physics step.</summary>
    public PhysicsWorld(Runtime runtime, PhysicsSettings settings)
    {
        Runtime = runtime;
        Settings = settings;
        runtime.Time.FixedDeltaTime = settings.Step;
        _world = new World(ShapeMath.ToAether(settings.Gravity));
        Contacts = new ContactTracker(runtime);
        Bodies = new BodyRegistry(this, _world);
        Queries = new PhysicsQueries(this, _world);
        _sync = new StepSync(Bodies);
    }

    /// <summary>The settings this world runs with; changes to the layer matrix apply to colliders built afterwards.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>True while the world steps or dispatches its contacts; changes made then are queued.</summary>
    internal bool IsStepping => _busy;

    /// <summary>How many colliders take part in the simulation (queued and switched-off ones not).</summary>
    internal int ColliderCount => Bodies.ActiveColliders;

    /// <summary>How far the frame's time has run past the last physics step, in steps (0 to 1); drawing uses it.</summary>
    public float DrawFraction
    {
        get
        {
            var time = Runtime.Time;
            var step = time.FixedDeltaTime;
            return step > 0f ? Math.Clamp((time.Time - time.FixedTime) / step, 0f, 1f) : 1f;
        }
    }

    internal Runtime Runtime { get; }
    internal BodyRegistry Bodies { get; }
    internal ContactTracker Contacts { get; }
    internal PhysicsQueries Queries { get; }

    /// <summary>The physics world of a runtime; throws when the runtime has none.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        Find(runtime) ?? throw new InvalidOperationException("The runtime has no physics world.");

    /// <summary>The physics world of a runtime, or null when no physics module is attached.</summary>
    public static PhysicsWorld? Find(Runtime runtime) => runtime.GetModule<PhysicsModule>()?.World;

    /// <summary>Advances the simulation by one step of game time and dispatches its contact callbacks.</summary>
    public void Step(float deltaTime)
    {
        ApplyPending();
        _sync.Prepare(Settings.Gravity, deltaTime);
        _busy = true;
        try
        {
            Bodies.Fixtures.StepStarted();
            _world.Step(deltaTime);
            _sync.WriteBack();
            Queries.Invalidate();
            Contacts.Collect(Bodies.Listening);
            Contacts.Dispatch();
        }
        finally
        {
            _busy = false;
        }
        ApplyPending();
        _sync.UpdateDrawPoses();
    }

    /// <summary>Applies the registrations and removals queued while the world was stepping.</summary>
    public void Flush()
    {
        if (!_busy)
            ApplyPending();
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void Enable(Component c) => Request(c, Change.Enable);

    /// <summary>Makes beforehand what a component of an object made inactive will need when it is first activated; touches nothing in the world.</summary>
    internal void Prepare(Component c)
    {
        switch (c)
        {
            case RigidBody rb: Bodies.Reserve.PrepareRigid(rb); break;
            case Collider collider: Bodies.Reserve.PrepareCollider(collider); break;
        }
    }

    internal void ReserveSync(int bodies) => _sync.Reserve(bodies);

    /// <summary>
    /// After a scene load: the bodies and colliders of objects that start inactive are made now, as a pool's
    /// copies are, so activating them during play allocates nothing.
    /// </summary>
    internal void PrepareInactive()
    {
        var components = Runtime.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RigidBody or Collider && components[i] is { Created: false, IsDestroyed: false } c && !c.SceneObject.ActiveInHierarchy)
                Prepare(c);
        Bodies.Reserve.ReserveSolver();
    }

    internal void Disable(Component c) => Request(c, Change.Disable);

    internal void Remove(Component c) => Request(c, Change.Remove);

    private void Request(Component c, Change change)
    {
        if (!_busy)
        {
            // Exits of what this switches off wait for the next step or the end of the frame, so a scene
            // being torn down object by object does not call into objects that are about to go as well.
            Apply(c, change);
            return;
        }
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Component != c)
                continue;
            var earlier = _pending[i].Change;
            if (earlier == change)
                return;
            // Switching off and on again while the world is busy cancels out.
            if (change != Change.Remove && earlier != Change.Remove)
            {
                _pending.RemoveAt(i);
                return;
            }
            break;
        }
        _pending.Add((c, change));
    }

    private void ApplyPending()
    {
        while (_pending.Count > 0 || Contacts.HasEnded)
        {
            if (Contacts.HasEnded)
            {
                _busy = true;
                try
                {
                    Contacts.DispatchEnded();
                }
                finally
                {
                    _busy = false;
                }
                continue;
            }
            var (c, change) = _pending[0];
            _pending.RemoveAt(0);
            Apply(c, change);
        }
    }

    private void Apply(Component c, Change change)
    {
        switch (c, change)
        {
            case (Collider collider, Change.Enable): Bodies.EnableCollider(collider); break;
            case (Collider collider, Change.Disable): Bodies.DisableCollider(collider); break;
            case (Collider collider, Change.Remove): Bodies.RemoveCollider(collider); break;
            case (RigidBody body, Change.Enable): Bodies.EnableRigid(body); break;
            case (RigidBody body, Change.Disable): Bodies.DisableRigid(body); break;
            case (RigidBody body, Change.Remove): Bodies.RemoveRigid(body); break;
            case (DistanceJoint joint, Change.Enable): Bodies.Joints.AddJoint(joint); break;
            case (DistanceJoint joint, _): Bodies.Joints.RemoveJoint(joint); break;
        }
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>True when the collider touched, in the last physics step, any collider on a layer of the mask; costs the contacts of its body.</summary>
    public bool IsTouchingLayers(Collider collider, int layerMask) => Queries.IsTouchingLayers(collider, layerMask);

    /// <summary>
    /// Casts a ray from a point along a direction for a distance (<see cref="float.PositiveInfinity"/> for no
    /// limit) and returns the first collider on the mask's layers that it meets, or a result without collider.
    /// Costs the colliders near the ray; an unlimited ray also measures the world's extent once after a change.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = LayerMask.Everything) =>
        Queries.Raycast(origin, direction, distance, layerMask);

    // ---- debug outlines --------------------------------------------------------------------------

    /// <summary>Adds the world-space outline of every active collider's shapes: points to one list, one entry per closed outline to the other.</summary>
    public void GetOutlines(List<Vector2> points, List<ColliderOutline> outlines)
    {
        Bodies.BuildPending();
        foreach (var c in Bodies.Colliders)
        {
            if (!c.Active)
                continue;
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
