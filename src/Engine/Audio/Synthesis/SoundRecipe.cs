namespace Engine.Audio.Synthesis;

/// <summary>A short description of a sound effect in the manner of classic 8-bit sound generators; render it with <see cref="SoundSynth"/>.</summary>
/// <remarks>
/// The envelope rises over <see cref="Attack"/>, holds over <see cref="Sustain"/> (starting louder by
/// <see cref="Punch"/>) and falls to silence over <see cref="Decay"/>; the sound lasts exactly their sum.
/// The pitch at time t (restarted every <see cref="RepeatInterval"/>) is
/// Frequency + Slide·t + ½·SlideAcceleration·t², times <see cref="ArpeggioMultiplier"/> once t passes
/// <see cref="ArpeggioTime"/>, wobbled by the vibrato.
/// </remarks>
internal sealed record SoundRecipe
{
    /// <summary>The name the game plays the sound by.</summary>
    public string Name { get; init; } = "";

    /// <summary>The oscillator shape.</summary>
    public WaveShape Wave { get; init; } = WaveShape.Square;

    /// <summary>The high fraction of each period of a square wave, between 0 and 1.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>The starting pitch in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>The pitch change in hertz per second; positive rises.</summary>
    public float Slide { get; init; }

    /// <summary>The change of <see cref="Slide"/> in hertz per second per second.</summary>
    public float SlideAcceleration { get; init; }

    /// <summary>The vibrato depth as a fraction of the pitch (0.05 is ±5 %); 0 turns vibrato off.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>The vibrato rate in hertz.</summary>
    public float VibratoSpeed { get; init; } = 6f;

    /// <summary>Seconds of rise from silence to full level.</summary>
    public float Attack { get; init; }

    /// <summary>Seconds held at full level after the attack.</summary>
    public float Sustain { get; init; } = 0.1f;

    /// <summary>Extra level at the start of the sustain, fading to none by its end (0.5 starts it at 150 %).</summary>
    public float Punch { get; init; }

    /// <summary>Seconds of fall from full level to silence at the end.</summary>
    public float Decay { get; init; } = 0.2f;

    /// <summary>The overall level, 0 to 1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>The factor the pitch jumps by at <see cref="ArpeggioTime"/>; 1 turns the jump off.</summary>
    public float ArpeggioMultiplier { get; init; } = 1f;

    /// <summary>Seconds after the start (or after each repeat) at which the arpeggio jump happens.</summary>
    public float ArpeggioTime { get; init; }

    /// <summary>The cutoff of a one-pole low-pass filter in hertz; 0 turns it off.</summary>
    public float LowPassCutoff { get; init; }

    /// <summary>The cutoff of a one-pole high-pass filter in hertz; 0 turns it off.</summary>
    public float HighPassCutoff { get; init; }

    /// <summary>Seconds after which slide and arpeggio start over, for trills and alarms; 0 turns repeating off.</summary>
    public float RepeatInterval { get; init; }

    /// <summary>The seed of the noise generator, so the same recipe always gives the same samples.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The length of the sound in seconds: attack plus sustain plus decay.</summary>
    public float Duration => Attack + Sustain + Decay;
}
