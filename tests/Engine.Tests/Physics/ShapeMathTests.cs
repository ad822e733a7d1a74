/*
 * Compares ShapeMath.NewPolygon with Aether's own PolygonShape constructor by feeding both the
 * same random points and requiring identical results. Points makes the input for one kind of case,
 * the theory builds a shape each way, and AssertSameShape walks the fields through reflection,
 * turning values into text with Bits. Equality is exact, with no tolerance, so even a different
 * order of float operations can fail the test.
 */
using System.Reflection;
using Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Tests.Physics;

public sealed class ShapeMathTests
{
    // Every field of both shapes, bit for bit: the points and normals in order, the mass data, the radii.
    private static void AssertSameShape(PolygonShape expected, PolygonShape actual, string what)
    {
        // Reflection on a derived type does not return the private fields of its base types, so
        // the loop climbs the chain and reads the fields declared at each level.
        for (var type = typeof(PolygonShape); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Assert.True(Bits(field.GetValue(expected)) == Bits(field.GetValue(actual)), $"{what}: {field.Name} differs");
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match the same NaN. A list becomes its items
    /// in order, so equal points in another order count as different.
    /// </summary>
    private static string Bits(object? value) => value switch
    {
        float f => BitConverter.SingleToInt32Bits(f).ToString(),
        Vector2 v => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)}",
        Vertices list => string.Join(";", list.Select(v => Bits(v))),
        MassData m => $"{Bits(m.Area)} {Bits(m.Mass)} {Bits(m.Centroid)} {Bits(m.Inertia)}",
        _ => value?.ToString() ?? "null",
    };

    private static Vertices Points(Random random, string kind)
    {
        var points = new Vertices();
        switch (kind)
        {
            case "box":
                // A box as a collider places it: turned, scaled, perhaps mirrored, then moved.
                var angle = (float)(random.NextDouble() * Math.Tau);
                // A negative sx mirrors the box, which turns its corners from counterclockwise to
                // clockwise. The signed area then comes out negative, and the reversal below
                // restores the winding.
                var sx = (float)(random.NextDouble() * 4 + 0.01) * (random.Next(2) == 0 ? -1 : 1);
                var sy = (float)(random.NextDouble() * 4 + 0.01);
                var offset = new Vector2((float)(random.NextDouble() * 200 - 100), (float)(random.NextDouble() * 200 - 100));
                foreach (var (x, y) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
                {
                    var px = x * sx;
                    var py = y * sy;
                    points.Add(new Vector2(px * MathF.Cos(angle) - py * MathF.Sin(angle), px * MathF.Sin(angle) + py * MathF.Cos(angle)) + offset);
                }
                if (points.GetSignedArea() < 0f)
                    points.Reverse();
                break;
            case "grid":
                // Points on a coarse grid: ties for the rightmost point and points in line along the hull.
                var count = random.Next(4, 9);
                // Next(-2, 3) gives -2 to 2, so up to 8 points share 25 places and duplicates are
                // likely.
                for (var i = 0; i < count; i++)
                    points.Add(new Vector2(random.Next(-2, 3), random.Next(-2, 3)));
                break;
            default:
                var n = random.Next(4, 9);
                for (var i = 0; i < n; i++)
                    points.Add(new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 10 - 5)));
                break;
        }
        return points;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("grid")]
    [InlineData("scattered")]
    public void A_polygon_is_the_shape_Aethers_constructor_makes_of_the_same_points(string kind)
    {
        // The seed is fixed per kind (3, 4 or 9), so a failure named by kind and index comes back
        // on the next run.
        var random = new Random(kind.Length);
        for (var i = 0; i < 3000; i++)
        {
            // The area is taken in the order drawn, so a crossing order can cancel out and be
            // skipped too: (0,0), (1,1), (1,0), (0,1) gives 0 although its hull is a square.
            var points = Points(random, kind);
            // Points all in one place or on one line have no hull for either to find.
            if (MathF.Abs(points.GetSignedArea()) < 1e-3f)
                continue;
            // Each side gets its own copy of the points, so nothing one does to its list can reach
            // the other.
            var expected = new PolygonShape(new Vertices(points), 1f);
            var actual = ShapeMath.NewPolygon(new Vertices(points), 1f);
            AssertSameShape(expected, actual, $"{kind} {i}");
        }
    }
}
