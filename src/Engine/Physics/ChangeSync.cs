namespace Engine.Physics;

/// <summary>
/// The transforms the game changed since the last step, pushed to their bodies and colliders before the
/// next one (only what was written, never every body), and the bodies whose drawn pose moved.
/// </summary>
internal sealed class ChangeSync
{
    private const float RelativeEpsilon = 1e-4f;

    private readonly BodyRegistry _bodies;
    private readonly PhysicsWorld _owner;
    private readonly List<PoseWatch> _queued = new();
    private readonly List<PoseWatch> _processing = new();
    private PoseWatch? _writing;

    public ChangeSync(BodyRegistry bodies, PhysicsWorld owner)
    {
        _bodies = bodies;
        _owner = owner;
    }

    /// <summary>Hosts whose pose the game changed this step, or that physics moved.</summary>
    public readonly List<BodyHost> DrawMoved = new();

    /// <summary>True when a transform moved now is a jump, not motion: outside the physics step callbacks.</summary>
    public bool MovesAreTeleports => !_owner.Runtime.Time.InPhysicsStep || _owner.IsStepping;

    public bool IsWritingBack(PoseWatch watch) => _writing is not null && (watch == _writing || watch.Host is null);

    public void BeginWriteBack(PoseWatch watch) => _writing = watch;

    public void EndWriteBack() => _writing = null;

    public void Queue(PoseWatch watch) => _queued.Add(watch);

    /// <summary>Makes room for that many bodies changed or moved in one step.</summary>
    public void Reserve(int bodies)
    {
        DrawMoved.EnsureCapacity(bodies);
        _queued.EnsureCapacity(bodies);
        _processing.EnsureCapacity(bodies);
    }

    /// <summary>Pushes what the game changed since the last step to the bodies: parents, poses, then collider shapes.</summary>
    public void ApplyChanges()
    {
        _bodies.BuildPending();
        foreach (var p in _bodies.Polygons)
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
            if (watch.Host is { Rigid: not null } rigid)
                _bodies.Redepth(rigid);
            _bodies.ResolveBelow(watch.Transform);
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
        var radians = degrees * ShapeMath.DegreesToRadians;
        host.Body.SetTransform(ShapeMath.ToAether(position), radians);
        host.SyncedPosition = position;
        host.SyncedDegrees = degrees;
        host.BodyPosition = ShapeMath.FromAether(host.Body.Position);
        host.BodyRadians = host.Body.Rotation;
        MarkDrawMoved(host);
        _bodies.Waker.WakeAround(host);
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
        var fixtures = _bodies.Fixtures;
        var toBody = FixtureBuilder.ToBody(c.Transform, host);
        if (c.GeometryChanged() || !ShapeMath.Near(toBody, c.BuiltToBody, RelativeEpsilon))
        {
            fixtures.Build(c, toBody);
            if (c.Active && BodyWaker.NeedsWaking(host))
                _bodies.Waker.WakeAround(c);
            return;
        }
        var layer = c.SceneObject.Layer & 31;
        var changed = false;
        if (layer != c.BuiltLayer)
        {
            c.BuiltLayer = layer;
            fixtures.ApplyFilter(c);
            fixtures.RequestNewContacts();
            changed = true;
        }
        if (c.IsTrigger != c.BuiltTrigger)
        {
            fixtures.SetBuiltTrigger(c, c.IsTrigger);
            if (host.Rigid is not null)
                FixtureBuilder.AfterShapesChanged(host);
            changed = true;
        }
        if (changed && c.Active && BodyWaker.NeedsWaking(host))
            _bodies.Waker.WakeAround(c);
    }
}
