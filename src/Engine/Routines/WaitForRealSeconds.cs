namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    // Made by Reuse, so it belongs to the field that holds it and may take a new length.
    private bool _held;

    /// <summary>The real seconds to wait.</summary>
    public float Seconds { get; private set; } = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/> kept in <paramref name="held"/>, made once and given the new length
    /// on later calls, as <see cref="WaitForSeconds.Reuse"/> does for game time.
    /// </summary>
    public static WaitForRealSeconds Reuse(ref WaitForRealSeconds? held, float seconds)
    {
        if (held is { _held: true })
            held.Seconds = seconds;
        else
            held = new WaitForRealSeconds(seconds) { _held = true };
        return held;
    }
}
