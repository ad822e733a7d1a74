namespace Engine.Audio.Synthesis;

/// <summary>One channel of a <see cref="MusicScore"/>: a wave shape with an ADSR envelope and a level.</summary>
/// <remarks>
/// Every note's sound fits inside the note: the release is taken from the end of its length, so no sound
/// spills into the next pattern and a looping track has no seam.
/// </remarks>
internal sealed record MusicInstrument
{
    /// <summary>The name that pattern lines use for this channel.</summary>
    public string Name { get; init; } = "";

    /// <summary>The oscillator shape; <see cref="WaveShape.Noise"/> makes drums, its pitch setting the colour.</summary>
    public WaveShape Wave { get; init; } = WaveShape.Square;

    /// <summary>The high fraction of each period of a square wave, between 0 and 1.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Seconds of rise from silence to full level at the start of each note.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds of fall from full level to the sustain level.</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>The level (0 to 1, not a time) held after the decay until the release.</summary>
    public float Sustain { get; init; } = 0.7f;

    /// <summary>Seconds of fade to silence at the end of each note, taken from the note's own length.</summary>
    public float Release { get; init; } = 0.02f;

    /// <summary>The channel's level, 0 to 1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>The vibrato depth in semitones; 0 turns vibrato off.</summary>
    public float Vibrato { get; init; }

    /// <summary>The vibrato rate in hertz.</summary>
    public float VibratoSpeed { get; init; } = 5f;

    /// <summary>The pitch change during each note in semitones per second, negative for the drop of a kick drum.</summary>
    public float Sweep { get; init; }

    /// <summary>The MIDI key (60 is C4) that an 'x' hit plays, so drum lines need not name pitches.</summary>
    public int HitKey { get; init; } = 69;
}
