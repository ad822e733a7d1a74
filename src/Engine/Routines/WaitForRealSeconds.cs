namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    /// <summary>The real seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}
