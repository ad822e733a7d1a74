namespace Engine.Routines;

/// <summary>What a suspended routine is waiting for.</summary>
internal enum WaitKind
{
    /// <summary>The next frame (a yielded null).</summary>
    NextFrame,
    /// <summary>A point in game time.</summary>
    GameTime,
    /// <summary>A point in real time.</summary>
    RealTime,
    /// <summary>The end of a frame, after drawing.</summary>
    EndOfFrame,
    /// <summary>The end of the next physics step.</summary>
    PhysicsStep,
    /// <summary>Another routine to finish.</summary>
    Routine,
}
