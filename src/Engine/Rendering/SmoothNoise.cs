namespace Engine.Rendering;

/// <summary>Smooth one-dimensional noise in −1 to 1: two octaves of gradient noise, the same for the same inputs.</summary>
internal static class SmoothNoise
{
    /// <summary>The noise at a position along the curve picked by <paramref name="seed"/>.</summary>
    public static float Sample(float x, int seed)
    {
        // Octaves at 1 and 2.13 (not 2, so the peaks do not line up), weighted 2:1.
        return Math.Clamp((Gradient(x, seed) * 2f + Gradient(x * 2.13f + 17.1f, seed + 7919)) / 3f * 2f, -1f, 1f);
    }

    private static float Gradient(float x, int seed)
    {
        var i = (int)MathF.Floor(x);
        var f = x - i;
        var g0 = Slope(i, seed);
        var g1 = Slope(i + 1, seed);
        var fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Each lattice point has a slope; the curve blends the two lines through the neighbours (at most 0.5 in size).
        return g0 * f + (g1 * (f - 1f) - g0 * f) * fade;
    }

    private static float Slope(int i, int seed)
    {
        unchecked
        {
            var h = (uint)(i * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
