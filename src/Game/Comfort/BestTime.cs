namespace Game.Comfort;

/// <summary>A best time: seconds of play, and whether an assist (invincibility, a slower game) was on for any of it.</summary>
public sealed class BestTime
{
    public double time;
    public bool assisted;
}
