namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    // Made by Reuse, so it belongs to the field that holds it and may take a new length.
    private bool _held;

    /// <summary>The seconds of game time to wait.</summary>
    public float Seconds { get; private set; } = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/> kept in <paramref name="held"/>: made on the first call, given the
    /// new length on later ones, so a routine that waits in a loop (a period that is scene data, a random
    /// pause, a frame's time) allocates once. A wait made with <c>new</c> that sits in the field is replaced,
    /// never changed, as it may be shared.
    /// </summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? held, float seconds)
    {
        // The scheduler reads a wait when it is yielded, so changing its length later moves no routine
        // that is already waiting on it.
        if (held is { _held: true })
            held.Seconds = seconds;
        else
            held = new WaitForSeconds(seconds) { _held = true };
        return held;
    }
}
