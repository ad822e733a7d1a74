namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/>, reusing the one in <paramref name="held"/> while its length is
    /// the same, so an endless routine whose period is scene data allocates only when the period changes.
    /// </summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? held, float seconds)
    {
        // A wait is read when it is yielded, so one object can serve every period of the same length.
        if (held is null || held.Seconds != seconds)
            held = new WaitForSeconds(seconds);
        return held;
    }
}
