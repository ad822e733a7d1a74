namespace Engine.Physics;

/// <summary>Which moment of a contact or zone overlap a callback reports.</summary>
public enum ContactPhase
{
    /// <summary>The overlap or contact began in this step.</summary>
    Enter,
    /// <summary>It lasts; reported every physics step.</summary>
    Stay,
    /// <summary>It ended.</summary>
    Exit,
}
