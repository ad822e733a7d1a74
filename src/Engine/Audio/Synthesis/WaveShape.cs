namespace Engine.Audio.Synthesis;

/// <summary>The basic oscillator shapes of the synthesisers, as on classic 8-bit sound chips.</summary>
internal enum WaveShape
{
    /// <summary>A pulse wave whose high part lasts the duty fraction of each period.</summary>
    Square,

    /// <summary>A ramp from -1 up to 1 each period.</summary>
    Sawtooth,

    /// <summary>A linear rise and fall each period.</summary>
    Triangle,

    /// <summary>A pure sine tone.</summary>
    Sine,

    /// <summary>Seeded random values held for a sixteenth of a period, so the frequency sets the colour of the noise.</summary>
    Noise,
}
