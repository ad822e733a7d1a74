using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Turns collider outlines into the simulation's convex shapes.</summary>
internal static class ShapeMath
{
    internal const float DegreesToRadians = MathF.PI / 180f;

    [ThreadStatic]
    private static Vertices? t_vertices;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    /// <summary>Adds one polygon (split into convex parts when needed, unless the caller knows it is convex) of points offset and placed by a matrix.</summary>
    public static void AddPolygon(List<Shape> shapes, Matrix3x2 toBody, Vector2 offset, ReadOnlySpan<Vector2> points, bool convex = false)
    {
        // The shapes copy the points they are given, so one list serves every build on this thread.
        var vertices = t_vertices ??= new Vertices(8);
        vertices.Clear();
        foreach (var p in points)
        {
            var q = Vector2.Transform(p + offset, toBody);
            vertices.Add(new AVector2(q.X, q.Y));
        }
        // A shape thinner than the engine's tolerance would make a broken polygon; such a collider has no extent.
        var area = SignedArea(vertices);
        if (MathF.Abs(area) < 1e-6f)
            return;
        if (area < 0f)
            vertices.Reverse();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && (convex || vertices.IsConvex()))
        {
            shapes.Add(NewPolygon(vertices, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= 1e-6f)
                shapes.Add(new PolygonShape(part, 1f));
    }

    /// <summary>
    /// The shape Aether's <c>new PolygonShape(points, density)</c> makes: the same hull, in the same order,
    /// the same normals and mass data. Made here because that constructor copies the points, then finds
    /// the hull in a copy of their indices and copies them again, all through the list's indexer.
    /// </summary>
    public static PolygonShape NewPolygon(Vertices points, float density)
    {
        var p = CollectionsMarshal.AsSpan(points);
        if (p.Length <= 3 || !nkast.Aether.Physics2D.Settings.UseConvexHullPolygons)
            return new PolygonShape(points, density);
        // The gift wrap Aether runs: from the rightmost point (the lowest of those), each next point the
        // one with every other to its left, the furthest along a line when several are.
        var first = 0;
        var right = p[0].X;
        for (var i = 1; i < p.Length; i++)
        {
            var x = p[i].X;
            if (x > right || (x == right && p[i].Y < p[first].Y))
            {
                first = i;
                right = x;
            }
        }
        Span<int> hull = stackalloc int[p.Length];
        var count = 0;
        var current = first;
        int next;
        do
        {
            hull[count] = current;
            next = 0;
            for (var j = 1; j < p.Length; j++)
            {
                if (next == current)
                {
                    next = j;
                    continue;
                }
                var a = p[next] - p[hull[count]];
                var b = p[j] - p[hull[count]];
                var cross = a.X * b.Y - a.Y * b.X;
                if (cross < 0f)
                    next = j;
                if (cross == 0f && b.X * b.X + b.Y * b.Y > a.X * a.X + a.Y * a.Y)
                    next = j;
            }
            count++;
            current = next;
        }
        while (next != first);
        var vertices = new Vertices(count);
        for (var k = 0; k < count; k++)
            vertices.Add(p[hull[k]]);
        var normals = new Vertices(count);
        for (var i = 0; i < count; i++)
        {
            var edge = vertices[i + 1 < count ? i + 1 : 0] - vertices[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        return AetherInternals.NewPolygonShape(vertices, normals, density);
    }

    // Vertices.GetSignedArea's sum in the same order, over the list's span: the same figure without an
    // indexer and a division for every corner.
    private static float SignedArea(Vertices vertices)
    {
        var points = CollectionsMarshal.AsSpan(vertices);
        if (points.Length < 3)
            return 0f;
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1 < points.Length ? i + 1 : 0];
            sum += a.X * b.Y;
            sum -= a.Y * b.X;
        }
        return sum / 2f;
    }

    /// <summary>The 2D affine part of a 3D object matrix.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The frame of a body: a rotation then a translation.</summary>
    public static Matrix3x2 Frame(Vector2 position, float radians) =>
        // An unturned body (most are) needs no sine and cosine; the added 0 turns a -0 into the +0 that the
        // full product gives, so both ways give the same bits.
        radians == 0f
            ? new Matrix3x2(1f, 0f, 0f, 1f, position.X + 0f, position.Y + 0f)
            : Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(position);

    public static bool Near(in Matrix3x2 a, in Matrix3x2 b, float epsilon) =>
        MathF.Abs(a.M11 - b.M11) <= epsilon && MathF.Abs(a.M12 - b.M12) <= epsilon &&
        MathF.Abs(a.M21 - b.M21) <= epsilon && MathF.Abs(a.M22 - b.M22) <= epsilon &&
        MathF.Abs(a.M31 - b.M31) <= epsilon && MathF.Abs(a.M32 - b.M32) <= epsilon;
}
