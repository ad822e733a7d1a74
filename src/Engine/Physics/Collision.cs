using System.Numerics;

namespace Engine.Physics;

/// <summary>What a solid contact callback is told about the other side of the contact.</summary>
public sealed class Collision
{
    /// <summary>Makes a contact report.</summary>
    public Collision(Collider own, Collider other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        Own = own;
        Collider = other;
        Normal = normal;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider Own { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    /// <summary>The other side's layer.</summary>
    public int Layer => Collider.SceneObject.Layer;

    /// <summary>The contact normal, pointing from the receiving side to the other.</summary>
    public Vector2 Normal { get; }

    /// <summary>A world point of the contact.</summary>
    public Vector2 Point { get; }

    /// <summary>The other side's velocity relative to the receiving side.</summary>
    public Vector2 RelativeVelocity { get; }
}
