using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherDistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;

namespace Engine.Physics;

/// <summary>
/// The few places where the runtime reaches past Aether.Physics2D's public surface (version 2.2.0), each
/// to avoid work or an allocation the public one forces, never to change what the simulation computes. A
/// newer Aether that renames one of these fails at its first use, which the tests reach.
/// </summary>
internal static class AetherInternals
{
    /// <summary>A fixture's categories, set before it joins a body: the public setter would queue its proxy for a second pair search.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    public static extern ref Category CategoriesOf(Fixture fixture);

    /// <summary>A fixture's mask, set before it joins a body, for the same reason.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    public static extern ref Category CollidesWithOf(Fixture fixture);

    /// <summary>A fixture with the defaults of a new one and no shape yet.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    public static extern Fixture NewFixture();

    /// <summary>Gives a new fixture its shape: the public constructor copies the shape it is given, leaving the original as garbage.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Shape")]
    public static extern void SetShape(Fixture fixture, Shape shape);

    /// <summary>Gives a new fixture room for its shape's broadphase proxies, as the public constructor does.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Proxies")]
    public static extern void SetProxies(Fixture fixture, FixtureProxy[] proxies);

    /// <summary>
    /// A polygon shape with its hull and normals already found, as its public constructor leaves one: the
    /// density, the polygon's skin radius, and the mass data worked out from the points.
    /// </summary>
    public static PolygonShape NewPolygonShape(Vertices hull, Vertices normals, float density)
    {
        var shape = (PolygonShape)RuntimeHelpers.GetUninitializedObject(typeof(PolygonShape));
        DensityOf(shape) = density;
        SetShapeType(shape, ShapeType.Polygon);
        RadiusOf(shape) = nkast.Aether.Physics2D.Settings.PolygonRadius;
        VerticesOf(shape) = hull;
        NormalsOf(shape) = normals;
        ComputeProperties(shape);
        return shape;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_density")]
    private static extern ref float DensityOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_radius")]
    private static extern ref float RadiusOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ShapeType")]
    private static extern void SetShapeType(Shape shape, ShapeType type);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_vertices")]
    private static extern ref Vertices VerticesOf(PolygonShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_normals")]
    private static extern ref Vertices NormalsOf(PolygonShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ComputeProperties")]
    private static extern void ComputeProperties(PolygonShape shape);

    /// <summary>A body's linear velocity, changed as the body's own mass update changes it: the public setter also wakes the body.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")]
    public static extern ref nkast.Aether.Physics2D.Common.Vector2 LinearVelocityOf(Body body);

    /// <summary>The world's list of bodies, to make room in it before bodies join during play.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    public static extern ref List<Body> BodiesOf(BodyCollection bodies);

    /// <summary>The island's contact solver, whose constraint arrays are sized before play.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactSolver")]
    public static extern ref ContactSolver SolverOf(Island island);

    /// <summary>A distance joint's accumulated impulse, cleared when a joint is used again so it warm-starts as a new one.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    public static extern ref float ImpulseOf(AetherDistanceJoint joint);

    /// <summary>The contacts kept for reuse, filled before play.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    public static extern ref ContactListHead ContactPoolOf(ContactManager contacts);

    /// <summary>A contact as the pool holds one: no fixtures, everything reset.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    public static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    /// <summary>Links a contact into a list, as the pool does.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    public static extern void SetNext(Contact contact, Contact? next);

    /// <summary>Puts contacts into the pool until it holds at least that many.</summary>
    public static void FillContactPool(ContactManager contacts, int count)
    {
        var pool = ContactPoolOf(contacts);
        var held = 0;
        for (var c = pool.Next; c is not null && c != pool && held < count; c = c.Next)
            held++;
        for (; held < count; held++)
        {
            var contact = NewContact(null, 0, null, 0);
            SetNext(contact, pool.Next);
            SetNext(pool, contact);
        }
    }
}
