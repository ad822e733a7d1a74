namespace Game.Comfort;

/// <summary>Which assists have been used in play, for the statistics: invincibility, and the slowest game speed played at.</summary>
public sealed class AssistUse
{
    public bool invincible;
    public int slowestSpeed = 100;

    /// <summary>True once any assist has been used.</summary>
    public bool Any => invincible || slowestSpeed < 100;
}
