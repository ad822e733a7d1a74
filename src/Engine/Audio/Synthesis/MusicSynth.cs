namespace Engine.Audio.Synthesis;

/// <summary>Renders a <see cref="MusicScore"/> into interleaved stereo samples that loop without a seam.</summary>
public static class MusicSynth
{
    /// <summary>The number of interleaved channels in what <see cref="Render"/> returns: left, then right.</summary>
    public const int Channels = 2;

    /// <summary>The number of stereo frames of a rendered score: the arrangement's length rounded to whole samples.</summary>
    public static int FrameCount(MusicScore score, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(score);
        return (int)Math.Round(score.TotalBeats * SamplesPerBeat(score, sampleRate));
    }

    /// <summary>Renders the whole arrangement as interleaved stereo samples in [-1, 1], exactly <see cref="FrameCount"/> frames long.</summary>
    /// <remarks>Each pattern is rendered once and copied to every place the arrangement plays it.</remarks>
    public static float[] Render(MusicScore score, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (!(score.Tempo > 0))
            throw new ArgumentException($"The tempo is {score.Tempo}; it must be above 0.", nameof(score));
        Validate(score);

        var samplesPerBeat = SamplesPerBeat(score, sampleRate);
        var frames = FrameCount(score, sampleRate);
        var output = new float[frames * Channels];
        var rendered = new float[]?[score.Patterns.Count];

        double beat = 0;
        foreach (var index in score.Arrangement)
        {
            var pattern = score.Patterns[index];
            var buffer = rendered[index] ??= RenderPattern(score, pattern, samplesPerBeat, sampleRate);
            var start = (int)Math.Round(beat * samplesPerBeat) * Channels;
            // Rounding can leave a pattern a sample longer than the room left at the end; its last sample is silent.
            var count = Math.Min(buffer.Length, output.Length - start);
            for (var i = 0; i < count; i++)
                output[start + i] += buffer[i];
            beat += pattern.Beats;
        }

        var volume = score.Volume;
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i] * volume, -1f, 1f);
        return output;
    }

    private static void Validate(MusicScore score)
    {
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

    private static float[] RenderPattern(MusicScore score, MusicPattern pattern, double samplesPerBeat, int sampleRate)
    {
        var frames = (int)Math.Round(pattern.Beats * samplesPerBeat);
        var buffer = new float[frames * Channels];
        foreach (var note in pattern.Notes)
        {
            var start = (int)Math.Round(note.StartBeat * samplesPerBeat);
            var end = Math.Min(frames, (int)Math.Round((note.StartBeat + note.Beats) * samplesPerBeat));
            if (end > start)
                RenderNote(score.Instruments[note.Instrument], note, buffer, start, end - start, sampleRate);
        }
        return buffer;
    }

    private static void RenderNote(MusicInstrument instrument, MusicNote note, float[] buffer, int start, int length, int sampleRate)
    {
        var attack = instrument.Attack * sampleRate;
        var decay = instrument.Decay * sampleRate;
        var sustain = instrument.Sustain;
        var release = Math.Min(instrument.Release * sampleRate, length);
        var releaseStart = length - release;

        var left = instrument.Volume * (instrument.Pan > 0 ? 1f - instrument.Pan : 1f);
        var right = instrument.Volume * (instrument.Pan < 0 ? 1f + instrument.Pan : 1f);

        var dt = 1.0 / sampleRate;
        var maxFrequency = sampleRate * 0.5;
        var frequency = MusicNote.KeyFrequency(note.Key);
        var sweepFactor = Math.Pow(2.0, instrument.Sweep / 12.0 * dt);
        // Depth in semitones as a frequency fraction; close enough to 2^(d/12) for vibrato-sized depths.
        var vibratoDepth = instrument.Vibrato * Math.Log(2.0) / 12.0;
        var vibratoIncrement = instrument.VibratoSpeed * dt;
        double vibratoPhase = 0;

        // A fixed seed per instrument makes every drum hit the same, which keeps patterns identical wherever they play.
        var oscillator = new Oscillator(instrument.Wave, instrument.Duty, note.Instrument + 1);
        var o = start * Channels;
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

            var s = oscillator.Next(f * dt) * envelope;
            buffer[o++] += s * left;
            buffer[o++] += s * right;
        }
    }
}
