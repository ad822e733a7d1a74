namespace Engine.Audio.Synthesis;

/// <summary>One sounding note of a <see cref="MusicPattern"/>: which instrument, when, how long, and which MIDI key (60 is C4).</summary>
internal readonly record struct MusicNote(int Instrument, double StartBeat, double Beats, int Key)
{
    /// <summary>The pitch in hertz of a MIDI key, with A4 (69) at 440 Hz.</summary>
    public static double KeyFrequency(int key) => 440.0 * Math.Pow(2.0, (key - 69) / 12.0);
}
