using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a solid contact callback is told about the other side of the contact. The report belongs to the
/// physics world and is reused once its contact has ended: copy what is needed after the callback.
/// </summary>
public sealed class Collision
{
    private Vector2 _point2;

    /// <summary>Makes a contact report.</summary>
    public Collision(Collider own, Collider other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        Own = own;
        Collider = other;
        Normal = normal;
        Point = point;
        PointCount = 1;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's collider.</summary>
    internal Collider Own { get; private set; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other side's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's tag.</summary>
    internal string Tag => Collider.SceneObject.Tag;

    /// <summary>The other side's layer.</summary>
    public int Layer => Collider.SceneObject.Layer;

    /// <summary>The contact normal, pointing from the receiving side to the other.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>A world point of the contact (the first of <see cref="PointCount"/>).</summary>
    public Vector2 Point { get; private set; }

    /// <summary>How many contact points the last step found (0 to 2; 0 once the contact has ended).</summary>
    internal int PointCount { get; private set; }

    /// <summary>The other side's velocity relative to the receiving side.</summary>
    internal Vector2 RelativeVelocity { get; private set; }

    /// <summary>A contact point by index, below <see cref="PointCount"/>.</summary>
    internal Vector2 GetContactPoint(int index) => index switch
    {
        0 when PointCount > 0 => Point,
        1 when PointCount > 1 => _point2,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    // Reports are reused by the next pair once their own pair has ended.
    internal void Reset(Collider own, Collider other)
    {
        Own = own;
        Collider = other;
        Update(default, 1, default, default, default);
    }

    internal void Update(Vector2 normal, int pointCount, Vector2 point1, Vector2 point2, Vector2 relativeVelocity)
    {
        Normal = normal;
        PointCount = pointCount;
        Point = point1;
        _point2 = point2;
        RelativeVelocity = relativeVelocity;
    }
}
