using System.Numerics;

namespace Engine.Physics;

/// <summary>The result of a ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly struct RaycastHit
{
    /// <summary>Makes a hit report.</summary>
    public RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The first collider along the ray, or null.</summary>
    public Collider? Collider { get; }

    /// <summary>The world point where the ray met the collider.</summary>
    public Vector2 Point { get; }

    /// <summary>The surface normal at the hit point.</summary>
    public Vector2 Normal { get; }

    /// <summary>The distance from the ray's origin to the hit point.</summary>
    public float Distance { get; }

    /// <summary>True when the ray hit something.</summary>
    public bool Hit => Collider is not null;

    /// <summary>The object of the collider that was hit, or null.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;
}
