namespace Engine.Physics;

/// <summary>How a rigid body takes part in the simulation; it may be switched at run time.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies but is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move in the simulation; code may still move its object.</summary>
    Static,
}
