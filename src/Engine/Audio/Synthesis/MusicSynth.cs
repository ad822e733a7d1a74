using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Renders a <see cref="MusicScore"/> into mono samples that loop without a seam.</summary>
internal static class MusicSynth
{
    /// <summary>The number of channels in what <see cref="Render"/> returns: music is mono, and the mixer places it.</summary>
    public const int Channels = 1;

    /// <summary>
    /// The version of what <see cref="Render"/> produces; raise it with any change that alters a single
    /// rendered sample, since rendered music is cached on disk under it.
    /// </summary>
    public const int Version = 1;

    /// <summary>The number of samples of a rendered score: the arrangement's length rounded to whole samples.</summary>
    public static int FrameCount(MusicScore score, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(score);
        return (int)Math.Round(score.TotalBeats * SamplesPerBeat(score, sampleRate));
    }

    /// <summary>Renders the whole arrangement as mono samples in [-1, 1], exactly <see cref="FrameCount"/> long, which loop without a seam.</summary>
    /// <remarks>
    /// Each pattern is rendered once, where it first plays, and copied from there to every later place.
    /// A cancelled render stops between notes with <see cref="OperationCanceledException"/>.
    /// </remarks>
    // Content renders once at start-up, so the loops must not wait for tiered compilation to make them fast.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(MusicScore score, int sampleRate = 44100, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Validate(score);

        var samplesPerBeat = SamplesPerBeat(score, sampleRate);
        var total = FrameCount(score, sampleRate);
        var output = new float[total];
        var firstStart = new int[score.Patterns.Count];
        var firstLength = new int[score.Patterns.Count];
        Array.Fill(firstLength, -1);

        double beat = 0;
        foreach (var index in score.Arrangement)
        {
            var pattern = score.Patterns[index];
            var start = (int)Math.Round(beat * samplesPerBeat);
            beat += pattern.Beats;
            // Each pattern gets the samples up to where the next begins, so rounding never makes two overlap.
            var length = Math.Min(total, (int)Math.Round(beat * samplesPerBeat)) - start;
            if (firstLength[index] < 0)
            {
                RenderPattern(score, pattern, output.AsSpan(start, length), samplesPerBeat, sampleRate, cancel);
                firstStart[index] = start;
                firstLength[index] = length;
            }
            else
            {
                Array.Copy(output, firstStart[index], output, start, Math.Min(length, firstLength[index]));
            }
        }

        var volume = score.Volume;
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i] * volume, -1f, 1f);
        return output;
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a score with no tempo or that names a pattern or an instrument it does not have.</summary>
    internal static void Validate(MusicScore score)
    {
        if (!(score.Tempo > 0))
            throw new ArgumentException($"The tempo is {score.Tempo}; it must be above 0.", nameof(score));
        foreach (var index in score.Arrangement)
        {
            if ((uint)index >= (uint)score.Patterns.Count)
                throw new ArgumentException($"The arrangement plays pattern {index}, but the score has {score.Patterns.Count} patterns.", nameof(score));
        }
        foreach (var pattern in score.Patterns)
        {
            foreach (var note in pattern.Notes)
            {
                if ((uint)note.Instrument >= (uint)score.Instruments.Count)
                    throw new ArgumentException($"Pattern '{pattern.Name}' has a note for instrument {note.Instrument}, but the score has {score.Instruments.Count} instruments.", nameof(score));
            }
        }
    }

    private static double SamplesPerBeat(MusicScore score, int sampleRate) => 60.0 / score.Tempo * sampleRate;

    private static void RenderPattern(MusicScore score, MusicPattern pattern, Span<float> target, double samplesPerBeat, int sampleRate, CancellationToken cancel)
    {
        foreach (var note in pattern.Notes)
        {
            cancel.ThrowIfCancellationRequested();
            var start = (int)Math.Round(note.StartBeat * samplesPerBeat);
            var end = Math.Min(target.Length, (int)Math.Round((note.StartBeat + note.Beats) * samplesPerBeat));
            if (end > start)
                RenderNote(score.Instruments[note.Instrument], note, target.Slice(start, end - start), sampleRate);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderNote(MusicInstrument instrument, MusicNote note, Span<float> target, int sampleRate)
    {
        var length = target.Length;
        var attack = instrument.Attack * sampleRate;
        var decay = instrument.Decay * sampleRate;
        var sustain = instrument.Sustain;
        var release = Math.Min(instrument.Release * sampleRate, length);
        var releaseStart = length - release;

        var volume = instrument.Volume;

        var dt = 1.0 / sampleRate;
        var maxFrequency = sampleRate * 0.5;
        var frequency = MusicNote.KeyFrequency(note.Key);
        var sweepFactor = Math.Pow(2.0, instrument.Sweep / 12.0 * dt);
        // Depth in semitones as a frequency fraction; close enough to 2^(d/12) for vibrato-sized depths.
        var vibratoDepth = instrument.Vibrato * Math.Log(2.0) / 12.0;
        var vibratoIncrement = instrument.VibratoSpeed * dt;
        double vibratoPhase = 0;

        // A fixed seed per instrument makes every hit of a drum sound the same.
        var oscillator = new Oscillator(instrument.Wave, instrument.Duty, note.Instrument + 1);
        for (var j = 0; j < length; j++)
        {
            float envelope;
            if (j < attack)
                envelope = j / attack;
            else if (j < attack + decay)
                envelope = 1f - (1f - sustain) * (j - attack) / decay;
            else
                envelope = sustain;
            if (j >= releaseStart)
                envelope *= (length - j) / release;

            var f = frequency;
            if (vibratoDepth > 0)
            {
                f *= 1.0 + vibratoDepth * Oscillator.Sine(vibratoPhase);
                vibratoPhase += vibratoIncrement;
                if (vibratoPhase >= 1.0)
                    vibratoPhase -= Math.Floor(vibratoPhase);
            }
            f = Math.Clamp(f, SoundSynth.MinFrequency, maxFrequency);
            frequency *= sweepFactor;

            target[j] += oscillator.Next(f * dt) * envelope * volume;
        }
    }
}
