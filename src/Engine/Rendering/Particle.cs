using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle: where it is (in the system's simulation space), how it moves and how old it is.</summary>
public struct Particle
{
    /// <summary>Position in world space or local to the system, as its simulation space says.</summary>
    public Vector3 Position;

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth, 1 at death.</summary>
    internal readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
