using System.Numerics;
using Engine.Data;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around the object's position plus <see cref="Collider.Offset"/>.</summary>
public sealed class CircleCollider : Collider
{
    /// <summary>The radius in the object's space; the larger of the object's scales stretches it.</summary>
    [SceneData]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private float _radius = 0.5f;

    private float _builtRadius = float.NaN;
    private Vector2 _builtOffset;

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (Place(toBody, out var r, out var centre))
            shapes.Add(new CircleShape(r, 1f) { Position = centre });
    }

    internal override bool Reshape(Matrix3x2 toBody, ShortList<Fixture> fixtures)
    {
        if (fixtures is not [{ Shape: CircleShape circle }] || !Place(toBody, out var r, out var centre))
            return false;
        // The same steps as a new shape: radius, then position; its mass follows from them alone.
        circle.Radius = r;
        circle.Position = centre;
        return true;
    }

    private bool Place(Matrix3x2 toBody, out float radius, out nkast.Aether.Physics2D.Common.Vector2 centre)
    {
        var scale = MathF.Max(new Vector2(toBody.M11, toBody.M12).Length(), new Vector2(toBody.M21, toBody.M22).Length());
        radius = Radius * scale;
        var c = Vector2.Transform(Offset, toBody);
        centre = new nkast.Aether.Physics2D.Common.Vector2(c.X, c.Y);
        return radius > 1e-4f;
    }

    internal override bool GeometryChanged() => Radius != _builtRadius || Offset != _builtOffset;

    internal override void MarkBuilt()
    {
        _builtRadius = Radius;
        _builtOffset = Offset;
    }
}
