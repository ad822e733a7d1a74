using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Makes a collider's fixtures on its body: its shapes, the layer filter they collide by, trigger zones'
/// contacts switched off, and the body's mass and thinnest shape once its shapes change.
/// </summary>
internal sealed class FixtureBuilder
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly Body _ground;
    private readonly InactiveReserve _reserve;
    private readonly List<Shape> _shapes = new();
    private readonly Fixture _marker = new(new CircleShape(1e-3f, 0f));
    private readonly PreSolveDelegate _switchOffZoneContact = SwitchOffZoneContact;
    private bool _newContactsRequested;
    private int _triggers;

    public FixtureBuilder(PhysicsWorld owner, World world, Body ground, InactiveReserve reserve)
    {
        _owner = owner;
        _world = world;
        _ground = ground;
        _reserve = reserve;
    }

    /// <summary>
    /// Makes the next step look for new contacts before it collides, as it does after a fixture is added:
    /// a body switched back on or a refiltered fixture would otherwise meet what it overlaps a step late.
    /// </summary>
    public void RequestNewContacts()
    {
        if (_newContactsRequested)
            return;
        _newContactsRequested = true;
        _ground.Add(_marker);
        _ground.Remove(_marker);
    }

    /// <summary>The step has looked for new contacts.</summary>
    public void StepStarted() => _newContactsRequested = false;

    /// <summary>Makes a collider's fixtures for a body it is not on yet, placed by a matrix to that body's space.</summary>
    public List<Fixture> MakeFixtures(Collider c, Matrix3x2 toBody)
    {
        _shapes.Clear();
        c.CreateShapes(toBody, _shapes);
        var fixtures = new List<Fixture>(_shapes.Count);
        foreach (var shape in _shapes)
            fixtures.Add(MakeFixture(shape, c));
        _shapes.Clear();
        return fixtures;
    }

    /// <summary>Gives a collider on its body the fixtures its fields and place now call for.</summary>
    public void Build(Collider c, Matrix3x2 toBody)
    {
        var host = c.Host!;
        foreach (var f in c.Fixtures)
            host.Body.Remove(f);
        c.BuiltLayer = c.SceneObject.Layer & 31;
        SetBuiltTrigger(c, c.IsTrigger);
        var ready = _reserve.TakeFixtures(c);
        // The body works its mass data out again as each fixture with a density joins it.
        var massComputed = false;
        // A collider rebuilt for a new size (a pooled ball scaled for each shot) keeps its fixtures where it can.
        if (c.Fixtures.Count > 0 && c.Reshape(toBody, c.Fixtures))
        {
            foreach (var f in c.Fixtures)
            {
                SetFilter(f, c);
                host.Body.Add(f);
                massComputed |= f.Shape.Density > 0f;
            }
        }
        else
        {
            c.Fixtures.Clear();
            if (ready is not null && toBody == ready.ToBody && !c.GeometryChanged())
            {
                foreach (var f in ready.Fixtures)
                    massComputed |= AddFixture(host, c, f);
            }
            else
            {
                _shapes.Clear();
                c.CreateShapes(toBody, _shapes);
                // Most colliders are one shape: room for exactly what is made, not the list's default of four.
                if (c.Fixtures.Capacity < _shapes.Count)
                    c.Fixtures.Capacity = _shapes.Count;
                foreach (var shape in _shapes)
                    massComputed |= AddFixture(host, c, MakeFixture(shape, c));
                _shapes.Clear();
            }
        }
        // Every fixture was filtered as it joined: nothing is left for ApplyFilter to change.
        c.BuiltToBody = toBody;
        c.MarkBuilt();
        if (host.Rigid is not null)
            AfterShapesChanged(host, massComputed);
        _owner.Queries.Invalidate();
    }

    // Trigger zones are solid fixtures whose contacts are switched off before they are solved: the world
    // then tests their overlap without the per-pair allocation its sensors make. The fixture takes the
    // shape made for it, which nothing else holds, where Aether's constructor would copy it.
    private static Fixture MakeFixture(Shape shape, Collider c)
    {
        var f = AetherInternals.NewFixture();
        AetherInternals.SetShape(f, shape);
        AetherInternals.SetProxies(f, new FixtureProxy[shape.ChildCount]);
        f.Tag = c;
        return f;
    }

    // True when the body worked its mass data out again for the fixture.
    private bool AddFixture(BodyHost host, Collider c, Fixture f)
    {
        // Filtered before it joins: the public setters would queue the new proxy for a second pair search.
        SetFilter(f, c);
        host.Body.Add(f);
        c.Fixtures.Add(f);
        return f.Shape.Density > 0f;
    }

    public void SetBuiltTrigger(Collider c, bool trigger)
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

    /// <summary>Sets a collider's fixtures to collide as its layer and state say: nothing while it is switched off.</summary>
    public void ApplyFilter(Collider c)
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

    /// <summary>A rigid body's shapes changed: its mass and the thinnest of its solid shapes follow.</summary>
    public static void AfterShapesChanged(BodyHost host, bool massComputed = false)
    {
        ApplyMass(host, massComputed);
        var thinnest = float.PositiveInfinity;
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        foreach (var c in host.Colliders)
        {
            if (c.BuiltTrigger)
                continue;
            foreach (var f in c.Fixtures)
            {
                AVector2 size;
                if (f.Shape is PolygonShape polygon)
                    size = Extent(polygon);
                else
                {
                    f.Shape.ComputeAABB(out var box, ref identity, 0);
                    size = box.UpperBound - box.LowerBound;
                }
                thinnest = MathF.Min(thinnest, 0.5f * MathF.Min(size.X, size.Y));
            }
        }
        host.ThinnestHalf = thinnest;
    }

    // A polygon's box in its body's frame, as ComputeAABB at the identity gives it, straight from its points:
    // placing a point at the identity only turns a -0 into +0, which the radius added and taken away hides.
    private static AVector2 Extent(PolygonShape polygon)
    {
        var points = CollectionsMarshal.AsSpan(polygon.Vertices);
        var lower = points[0];
        var upper = lower;
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            if (p.X < lower.X)
                lower.X = p.X;
            else if (p.X > upper.X)
                upper.X = p.X;
            if (p.Y < lower.Y)
                lower.Y = p.Y;
            else if (p.Y > upper.Y)
                upper.Y = p.Y;
        }
        var r = polygon.Radius;
        return new AVector2(upper.X + r - (lower.X - r), upper.Y + r - (lower.Y - r));
    }

    /// <summary>
    /// Gives a dynamic body the rigid body's mass, its inertia scaled from what its shapes' area gives;
    /// <paramref name="computed"/> says the body has just worked its mass data out from its shapes.
    /// </summary>
    public static void ApplyMass(BodyHost host, bool computed = false)
    {
        var body = host.Body;
        if (host.Rigid is not { } rb || body.BodyType != ABodyType.Dynamic)
            return;
        if (computed)
        {
            // Working it out again would give the same figures and move the centre by exactly nothing; all it
            // would change is the sign of a zero in the velocity (adding a turn times that nothing), which
            // replays see, so that much is done here.
            var w = body.AngularVelocity;
            AetherInternals.LinearVelocityOf(body) += new AVector2(-w * 0f, w * 0f);
        }
        else
        {
            body.ResetMassData();
        }
        var area = body.Mass;
        var inertia = body.Inertia;
        body.Mass = rb.Mass;
        if (area > 0f && inertia > 0f && !body.FixedRotation)
            body.Inertia = inertia * rb.Mass / area;
    }

    /// <summary>The matrix from a transform's space to a body's, where the body now is.</summary>
    public static Matrix3x2 ToBody(Transform t, BodyHost host) =>
        ToBody(t, ShapeMath.FromAether(host.Body.Position), host.Body.Rotation);

    /// <summary>The matrix from a transform's space to that of a body at a pose.</summary>
    public static Matrix3x2 ToBody(Transform t, Vector2 bodyPosition, float bodyRadians)
    {
        var frame = ShapeMath.Frame(bodyPosition, bodyRadians);
        Matrix3x2.Invert(frame, out var inverse);
        return ShapeMath.To2D(t.LocalToWorld) * inverse;
    }
}
