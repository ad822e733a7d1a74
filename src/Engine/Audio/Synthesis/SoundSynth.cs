/*
 * Turns a sound recipe into a finished array of samples in one pass. Render checks the recipe,
 * converts its times from seconds to sample counts, then works out each sample in a fixed order:
 * pitch, oscillator, low-pass, high-pass, envelope and volume. Two clocks drive the loop: i runs
 * over the whole sound and shapes the envelope, while local restarts at each repeat and shapes
 * slide and arpeggio. All running state is local to the call, so calls share nothing that changes.
 */
using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Renders <see cref="SoundRecipe"/>s into mono samples.</summary>
internal static class SoundSynth
{
    /// <summary>The lowest pitch a slide can reach; below it a square wave turns into clicks rather than a tone.</summary>
    public const float MinFrequency = 10f;

    /// <summary>Renders a recipe as mono samples in [-1, 1], exactly round(Duration × sampleRate) long and the same on every call.</summary>
    // Content renders once at start-up, so the loop must not wait for tiered compilation to make it fast.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(SoundRecipe recipe, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Validate(recipe);

        var total = (int)Math.Round((double)recipe.Duration * sampleRate);
        var samples = new float[total];
        if (total == 0)
            return samples;

        // Stage ends are rounded from the start of the sound, not stage by stage, so rounding
        // errors don't add up; Min keeps them inside the array.
        var attackEnd = Math.Min(total, (int)Math.Round((double)recipe.Attack * sampleRate));
        var sustainEnd = Math.Min(total, (int)Math.Round((double)(recipe.Attack + recipe.Sustain) * sampleRate));
        var sustainLength = Math.Max(1, sustainEnd - attackEnd);
        var decayLength = Math.Max(1, total - sustainEnd);

        var dt = 1.0 / sampleRate;
        var maxFrequency = sampleRate * 0.5;
        // int.MaxValue means off, since local never gets that far. A tiny positive interval is
        // raised to one sample, because a count of 0 would never match the incremented local.
        var repeatSamples = recipe.RepeatInterval > 0 ? Math.Max(1, (int)Math.Round((double)recipe.RepeatInterval * sampleRate)) : int.MaxValue;
        var arpeggioSample = recipe.ArpeggioMultiplier != 1f ? (int)Math.Round((double)recipe.ArpeggioTime * sampleRate) : int.MaxValue;
        var vibratoIncrement = recipe.VibratoSpeed * dt;
        // A 1000 Hz cutoff at 44100 Hz gives 1 - e^-0.1425, about 0.133. When off, 1 makes
        // lowState copy the sample, and 0 below keeps highState at zero, so the loop needs no
        // branches.
        var lowPass = recipe.LowPassCutoff > 0 ? 1f - (float)Math.Exp(-2.0 * Math.PI * recipe.LowPassCutoff * dt) : 1f;
        var highPass = recipe.HighPassCutoff > 0 ? 1f - (float)Math.Exp(-2.0 * Math.PI * recipe.HighPassCutoff * dt) : 0f;

        var oscillator = new Oscillator(recipe.Wave, recipe.Duty, recipe.Seed);
        double vibratoPhase = 0;
        float lowState = 0, highState = 0;
        var local = 0;

        for (var i = 0; i < total; i++)
        {
            var t = local * dt;
            // Slide 600 from 440 Hz gives 500 Hz at t = 0.1.
            var frequency = recipe.Frequency + (recipe.Slide + 0.5 * recipe.SlideAcceleration * t) * t;
            if (local >= arpeggioSample)
                frequency *= recipe.ArpeggioMultiplier;
            if (recipe.VibratoDepth > 0)
            {
                frequency *= 1.0 + recipe.VibratoDepth * Oscillator.Sine(vibratoPhase);
                vibratoPhase += vibratoIncrement;
                if (vibratoPhase >= 1.0)
                    vibratoPhase -= Math.Floor(vibratoPhase);
            }
            // The upper limit is half the sample rate, so the oscillator advances at most half a
            // period per sample. A slide that falls below the minimum holds there and doesn't end
            // the sound.
            frequency = Math.Clamp(frequency, MinFrequency, maxFrequency);

            var sample = oscillator.Next(frequency * dt);

            lowState += lowPass * (sample - lowState);
            sample = lowState;
            // highState follows the slow part of the signal; subtracting it leaves the high part.
            highState += highPass * (sample - highState);
            sample -= highState;

            float envelope;
            // An attack of 4 samples gives 0, 0.25, 0.5, 0.75; a decay of 4 gives 1, 0.75, 0.5,
            // 0.25.
            if (i < attackEnd)
                envelope = (float)i / attackEnd;
            else if (i < sustainEnd)
                envelope = 1f + recipe.Punch * (1f - (float)(i - attackEnd) / sustainLength);
            else
                envelope = (float)(total - i) / decayLength;

            // Punch can exceed full level: 1 × 1.5 × 0.8 = 1.2, cut to 1.
            samples[i] = Math.Clamp(sample * envelope * recipe.Volume, -1f, 1f);

            // Only local restarts; oscillator phase, vibrato and filters run on, so the waveform
            // isn't reset at a repeat.
            if (++local == repeatSamples)
                local = 0;
        }
        return samples;
    }

    /// <summary>
    /// Recipes can be built without the parser, so the ranges are checked here too, some with wider
    /// upper limits.
    /// </summary>
    private static void Validate(SoundRecipe r)
    {
        RequireRange(r.Name, r.Duty, 0f, 1f, nameof(SoundRecipe.Duty));
        RequireRange(r.Name, r.Frequency, MinFrequency, float.MaxValue, nameof(SoundRecipe.Frequency));
        RequireRange(r.Name, r.Slide, float.MinValue, float.MaxValue, nameof(SoundRecipe.Slide));
        RequireRange(r.Name, r.SlideAcceleration, float.MinValue, float.MaxValue, nameof(SoundRecipe.SlideAcceleration));
        RequireRange(r.Name, r.VibratoDepth, 0f, 1f, nameof(SoundRecipe.VibratoDepth));
        RequireRange(r.Name, r.VibratoSpeed, 0f, float.MaxValue, nameof(SoundRecipe.VibratoSpeed));
        RequireRange(r.Name, r.Attack, 0f, float.MaxValue, nameof(SoundRecipe.Attack));
        RequireRange(r.Name, r.Sustain, 0f, float.MaxValue, nameof(SoundRecipe.Sustain));
        RequireRange(r.Name, r.Punch, 0f, float.MaxValue, nameof(SoundRecipe.Punch));
        RequireRange(r.Name, r.Decay, 0f, float.MaxValue, nameof(SoundRecipe.Decay));
        RequireRange(r.Name, r.Volume, 0f, 1f, nameof(SoundRecipe.Volume));
        RequireRange(r.Name, r.ArpeggioMultiplier, 0.01f, float.MaxValue, nameof(SoundRecipe.ArpeggioMultiplier));
        RequireRange(r.Name, r.ArpeggioTime, 0f, float.MaxValue, nameof(SoundRecipe.ArpeggioTime));
        RequireRange(r.Name, r.LowPassCutoff, 0f, float.MaxValue, nameof(SoundRecipe.LowPassCutoff));
        RequireRange(r.Name, r.HighPassCutoff, 0f, float.MaxValue, nameof(SoundRecipe.HighPassCutoff));
        RequireRange(r.Name, r.RepeatInterval, 0f, float.MaxValue, nameof(SoundRecipe.RepeatInterval));
        // An undefined shape would otherwise play as noise, the oscillator's default case.
        if (!Enum.IsDefined(r.Wave))
            throw new ArgumentException($"Sound '{r.Name}': {nameof(SoundRecipe.Wave)} {r.Wave} is not a wave shape.", nameof(r));
    }

    private static void RequireRange(string sound, float value, float min, float max, string property)
    {
        // NaN fails both comparisons, so it needs the finite check; both limits are allowed
        // values.
        if (!float.IsFinite(value) || value < min || value > max)
            throw new ArgumentException($"Sound '{sound}': {property} is {value}, outside {min} to {max}.", property);
    }
}
