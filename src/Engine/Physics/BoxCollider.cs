using System.Numerics;
using Engine.Data;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the object's position plus <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's space.</summary>
    [SceneData]
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private Vector2 _builtSize;
    private Vector2 _builtOffset;

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        var h = Size * 0.5f;
        // A rectangle stays convex under any placement (scaled, mirrored, turned).
        ShapeMath.AddPolygon(shapes, toBody, Offset, stackalloc Vector2[]
        {
            new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y),
        }, convex: true);
    }

    internal override bool GeometryChanged() => Size != _builtSize || Offset != _builtOffset;

    internal override void MarkBuilt()
    {
        _builtSize = Size;
        _builtOffset = Offset;
    }
}
