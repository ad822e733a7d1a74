namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}
