namespace Game.Mechanisms;

/// <summary>The turn of a platform that shuttles along one axis between two bounds.</summary>
internal static class Shuttle
{
    /// <summary>
    /// The step along the axis for this physics step, from the platform's place before the move: reversed once
    /// the platform has passed a bound heading out, so it passes a bound by up to one step before it comes back.
    /// </summary>
    public static float Step(float at, float step, float high, float low) =>
        // Only a platform heading out turns: one placed on a bound and heading in would otherwise turn every
        // step and tremble there for ever.
        (at >= high && step > 0f) || (at < low && step < 0f) ? -step : step;
}
