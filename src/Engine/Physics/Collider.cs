using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The base of every collider: a solid shape or, with <see cref="IsTrigger"/>, a trigger zone that
/// reports overlaps without pushing anything.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>True for a trigger zone, false for a solid shape.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the object's position, in the object's space.</summary>
    public Vector2 Offset;
}
