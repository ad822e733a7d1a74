namespace Engine.Physics;

/// <summary>How a dynamic body is kept from passing through thin colliders between two steps.</summary>
public enum CollisionDetection
{
    /// <summary>Continuous while the body moves more than half its thinnest solid shape in a step, discrete otherwise.</summary>
    Auto,
    /// <summary>Contacts are found at the end of each step only: cheapest, for resting and slow objects.</summary>
    Discrete,
    /// <summary>The path of every step is swept against other bodies: for projectiles and other fast bodies.</summary>
    Continuous,
}
