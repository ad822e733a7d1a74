using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A polygon through <see cref="Points"/> (object space, plus <see cref="Collider.Offset"/>); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>The outline's corners in order, in the object's space.</summary>
    public List<Vector2> Points = new();

    private readonly List<Vector2> _builtPoints = new();
    private Vector2 _builtOffset;

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (Points.Count < 3)
            return;
        Span<Vector2> span = Points.Count <= 64 ? stackalloc Vector2[Points.Count] : new Vector2[Points.Count];
        for (var i = 0; i < Points.Count; i++)
            span[i] = Points[i];
        ShapeMath.AddPolygon(shapes, toBody, Offset, span);
    }

    internal override bool GeometryChanged()
    {
        if (Offset != _builtOffset || Points.Count != _builtPoints.Count)
            return true;
        for (var i = 0; i < Points.Count; i++)
            if (Points[i] != _builtPoints[i])
                return true;
        return false;
    }

    internal override void MarkBuilt()
    {
        _builtOffset = Offset;
        _builtPoints.Clear();
        _builtPoints.AddRange(Points);
    }
}
