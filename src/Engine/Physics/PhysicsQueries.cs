/*
 * Answers ray casts and layer touch tests from the world's fixtures, finding the collider behind
 * each fixture through its Tag. A cast first probes its start point, then shortens the ray to the
 * box around the active colliders and lets a callback keep the nearest hit. The callbacks read the
 * mask from, and leave their result in, the shared _query fields, so one cast must finish before
 * another starts. The box is cached until Invalidate is called; a stale one could cut a ray short
 * of a collider that moved.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Ray casts and touch tests against the active colliders.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private int _queryMask;
    private Collider? _queryBest;
    private float _queryFraction;
    /// <summary>
    /// Holds the probed start point while OnPointCandidate runs, then the hit point once OnRayHit
    /// writes it.
    /// </summary>
    private AVector2 _queryPoint;
    private AVector2 _queryNormal;
    private bool _boundsValid;
    private bool _anyBounds;
    private Vector2 _lower;
    private Vector2 _upper;

    public PhysicsQueries(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
        // Converting a method to a delegate allocates, so both are made once here and not on each
        // cast.
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
    }

    /// <summary>Colliders were added, moved or switched: the box around all of them is measured again when next needed.</summary>
    public void Invalidate() => _boundsValid = false;

    /// <summary>
    /// The layer wraps to 0 to 31 before the shift, so layer 33 would test bit 1.
    /// </summary>
    private bool Admits(Collider c, int layerMask) =>
        c.Active && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (_owner.Settings.QueriesHitTriggers || !c.IsTrigger);

    public bool IsTouchingLayers(Collider collider, int layerMask)
    {
        _owner.Bodies.BuildPending();
        if (!collider.Active)
            return false;
        foreach (var f in collider.Fixtures)
        {
            for (var edge = f.Body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                // A contact exists as soon as the bounding boxes overlap; only a touching one has
                // shapes that meet.
                if (!contact.IsTouching)
                    continue;
                Fixture other;
                // The contact list belongs to the whole body, so contacts of its other fixtures
                // turn up here and are skipped.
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

    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        _owner.Bodies.BuildPending();
        var length = direction.Length();
        // The negated comparisons also turn away NaN, which would pass a plain "less than" test.
        if (!(length > 1e-12f) || !(distance > 0f))
            return default;
        var dir = direction / length;
        _queryMask = layerMask;
        _queryBest = null;
        if (_owner.Settings.QueriesStartInColliders)
        {
            _queryPoint = ShapeMath.ToAether(origin);
            var box = new AABB(_queryPoint - new AVector2(1e-4f), _queryPoint + new AVector2(1e-4f));
            _world.QueryAABB(_pointCallback, ref box);
            if (_queryBest is { } inside)
            {
                // Clearing the field keeps this object from holding on to the collider after the
                // query.
                _queryBest = null;
                return new RaycastHit(inside, origin, -dir, 0f);
            }
        }
        // Makes an infinite distance finite, since multiplying a zero direction component by
        // infinity gives NaN.
        var reach = MathF.Min(distance, ReachFrom(origin));
        if (!(reach > 0f))
            return default;
        _queryFraction = 1f;
        _world.RayCast(_rayCallback, ShapeMath.ToAether(origin), ShapeMath.ToAether(origin + dir * reach));
        if (_queryBest is not { } hit)
            return default;
        _queryBest = null;
        // The fraction is a share of the shortened ray: 0.25 of a reach of 10 gives distance 2.5.
        return new RaycastHit(hit, ShapeMath.FromAether(_queryPoint), ShapeMath.FromAether(_queryNormal), _queryFraction * reach);
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 tells the world to ignore this fixture and carry on along the full ray.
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
        // Clips the ray at this hit, so fixtures farther away drop out.
        return fraction;
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        if (fixture.Tag is Collider c && Admits(c, _queryMask) && (_queryBest is null || c.Id < _queryBest.Id) && fixture.TestPoint(ref _queryPoint))
            _queryBest = c;
        // True continues the query; every candidate must be seen for the lowest Id to win.
        return true;
    }

    private float ReachFrom(Vector2 origin)
    {
        // An unlimited ray is cut where it leaves the box around every collider, measured at most once per change.
        if (!_boundsValid)
            MeasureBounds();
        if (!_anyBounds)
            return 0f;
        // Distance to the box's farthest corner: from (-2, 0) to a box (0, 0)-(4, 2) this is (6,
        // 2), about 6.32, plus 1 as margin.
        var far = Vector2.Max(Vector2.Abs(_lower - origin), Vector2.Abs(_upper - origin));
        return far.Length() + 1f;
    }

    private void MeasureBounds()
    {
        _boundsValid = true;
        _anyBounds = false;
        // Starts inside out so that the first box measured replaces both corners.
        _lower = new Vector2(float.MaxValue);
        _upper = new Vector2(float.MinValue);
        foreach (var c in _owner.Bodies.Colliders)
        {
            if (!c.Active)
                continue;
            foreach (var f in c.Fixtures)
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.GetAABB(out var box, child);
                    _lower = Vector2.Min(_lower, ShapeMath.FromAether(box.LowerBound));
                    _upper = Vector2.Max(_upper, ShapeMath.FromAether(box.UpperBound));
                    _anyBounds = true;
                }
        }
    }
}
