namespace Engine.Routines;

/// <summary>Yielded by a routine to resume after the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One wait for every routine: it holds nothing, so yielding it each frame allocates nothing.</summary>
    public static readonly WaitForEndOfFrame Shared = new();
}
