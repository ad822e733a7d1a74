namespace Engine.Routines;

/// <summary>Yielded by a routine to resume after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    /// <summary>One wait for every routine: it holds nothing, so yielding it each step allocates nothing.</summary>
    public static readonly WaitForPhysicsStep Shared = new();
}
