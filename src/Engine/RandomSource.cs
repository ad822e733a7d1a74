namespace Engine;

/// <summary>A seedable source of random draws; the runtime keeps one for the game and one for how things sound.</summary>
public sealed class RandomSource
{
    private Random _random;

    /// <summary>Makes a source; with no seed it is seeded from the clock.</summary>
    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A whole number drawn uniformly from min to max, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min)
            (min, max) = (max, min);
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    /// <summary>A float drawn uniformly from the closed interval [min, max].</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values so that both ends can come up, as a closed interval needs.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
