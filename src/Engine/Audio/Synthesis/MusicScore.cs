namespace Engine.Audio.Synthesis;

/// <summary>A piece of music as instruments, note patterns and the order the patterns play in; render it with <see cref="MusicSynth"/>.</summary>
internal sealed record MusicScore(
    double Tempo,
    float Volume,
    IReadOnlyList<MusicInstrument> Instruments,
    IReadOnlyList<MusicPattern> Patterns,
    IReadOnlyList<int> Arrangement)
{
    /// <summary>The length of the whole arrangement in beats (quarter notes).</summary>
    public double TotalBeats
    {
        get
        {
            double beats = 0;
            foreach (var index in Arrangement)
                beats += Patterns[index].Beats;
            return beats;
        }
    }

    /// <summary>The length of the whole arrangement in seconds at the score's tempo.</summary>
    public double Duration => TotalBeats * 60.0 / Tempo;
}
