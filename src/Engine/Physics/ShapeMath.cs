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
            shapes.Add(new PolygonShape(vertices, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= 1e-6f)
                shapes.Add(new PolygonShape(part, 1f));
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
