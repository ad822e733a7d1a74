using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The shake of a follow camera: a smooth noise offset whose size is <see cref="Amplitude"/> ×
/// <see cref="AmplitudeGain"/> and whose speed is <see cref="Frequency"/> × <see cref="FrequencyGain"/>.
/// An amplitude gain of 0 keeps the view still.
/// </summary>
public sealed class NoiseChannel
{
    /// <summary>Multiplies the profile's amplitude; the game's camera shake writes it, 0 is still.</summary>
    public float AmplitudeGain;

    /// <summary>Multiplies the profile's frequency.</summary>
    public float FrequencyGain = 1f;

    /// <summary>The profile's offset in world units per axis at a gain of 1.</summary>
    public Vector2 Amplitude = new(0.02f, 0.02f);

    /// <summary>The profile's roll in degrees at a gain of 1.</summary>
    public float RollAmplitude;

    /// <summary>The profile's speed: noise cycles per second at a frequency gain of 1.</summary>
    public float Frequency = 6f;

    /// <summary>Picks one of many different noise curves.</summary>
    public int Seed = 1;

    private float _phase;

    /// <summary>The noise's own clock, in noise cycles.</summary>
    internal float Phase => _phase;

    /// <summary>Advances the noise by a time step at the current frequency.</summary>
    internal void Advance(float deltaTime) => _phase += deltaTime * Frequency * FrequencyGain;

    /// <summary>The offset now: x, y in world units and the roll in degrees as z; exactly zero at 0 gain.</summary>
    public Vector3 Offset()
    {
        if (AmplitudeGain == 0f)
            return Vector3.Zero;
        return new Vector3(
            SmoothNoise.Sample(_phase, Seed * 3) * Amplitude.X * AmplitudeGain,
            SmoothNoise.Sample(_phase, Seed * 3 + 1) * Amplitude.Y * AmplitudeGain,
            SmoothNoise.Sample(_phase, Seed * 3 + 2) * RollAmplitude * AmplitudeGain);
    }
}
