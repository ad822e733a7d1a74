using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>Reads sound recipes from text, one sound a line: <c>Jump: wave=square duty=0.3 freq=440 slide=+600 sustain=0.05 decay=0.2 volume=0.6</c>.</summary>
/// <remarks>
/// Keys: wave (square, saw, triangle, sine, noise), duty, freq, slide, accel, vibrato, vibratoSpeed,
/// attack, sustain, punch, decay, volume, arp, arpTime, lowpass, highpass, repeat, seed; see
/// <see cref="SoundRecipe"/> for their meaning. Keys left out keep the recipe's defaults. An indented line
/// continues the sound above it; '#' starts a comment.
/// </remarks>
internal static class SoundRecipeParser
{
    private const float MaxSeconds = 60f;

    /// <summary>Parses every sound in the text, in order; throws <see cref="SynthesisFormatException"/> naming the line, sound and key of the first fault.</summary>
    public static IReadOnlyList<SoundRecipe> Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var recipes = new List<SoundRecipe>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var keysSeen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var lines = SynthesisText.SplitLines(text);

        for (var index = 0; index < lines.Length; index++)
        {
            var lineNumber = index + 1;
            var line = SynthesisText.StripComment(lines[index]);
            if (line.Length == 0)
                continue;

            string body;
            if (char.IsWhiteSpace(line[0]))
            {
                if (recipes.Count == 0)
                    throw new SynthesisFormatException(sourceName, lineNumber, null, null, "an indented line continues a sound, but no sound has started yet");
                body = line;
            }
            else
            {
                var colon = line.IndexOf(':');
                var name = colon > 0 ? line[..colon].Trim() : "";
                if (name.Length == 0)
                    throw new SynthesisFormatException(sourceName, lineNumber, null, null, "expected 'Name: key=value ...'");
                if (!names.Add(name))
                    throw new SynthesisFormatException(sourceName, lineNumber, name, null, "a sound of this name is already defined");
                recipes.Add(new SoundRecipe { Name = name });
                keysSeen.Clear();
                body = line[(colon + 1)..];
            }

            var current = recipes[^1];
            var pairs = SynthesisText.SplitPairs(body, token =>
                new SynthesisFormatException(sourceName, lineNumber, current.Name, null, $"'{token}' is not of the form key=value"));
            foreach (var (key, value) in pairs)
            {
                if (!keysSeen.Add(key))
                    throw new SynthesisFormatException(sourceName, lineNumber, current.Name, key, "the key is given twice");
                var problem = Apply(ref current, key, value);
                if (problem is not null)
                    throw new SynthesisFormatException(sourceName, lineNumber, current.Name, key, problem);
            }
            recipes[^1] = current;
        }
        return recipes;
    }

    // Returns null on success, otherwise what is wrong with the value.
    private static string? Apply(ref SoundRecipe r, string key, string value)
    {
        switch (key.ToLowerInvariant())
        {
            case "wave":
                if (!SynthesisText.TryParseWave(value, out var wave))
                    return $"'{value}' is not a wave shape; use {SynthesisText.WaveNames}";
                r = r with { Wave = wave };
                return null;
            case "seed":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    return $"'{value}' is not a whole number";
                r = r with { Seed = seed };
                return null;
        }

        var lower = key.ToLowerInvariant();
        var (min, max) = lower switch
        {
            "duty" or "vibrato" or "volume" => (0f, 1f),
            "freq" or "frequency" => (SoundSynth.MinFrequency, 100_000f),
            "slide" or "accel" => (float.MinValue, float.MaxValue),
            "arp" => (0.01f, 100f),
            // A sound is rendered whole into memory, so its parts are held to lengths a sound effect can have.
            "attack" or "sustain" or "decay" => (0f, MaxSeconds),
            "vibratospeed" or "punch" or "arptime" or "lowpass" or "highpass" or "repeat" => (0f, float.MaxValue),
            _ => (float.NaN, float.NaN),
        };
        if (float.IsNaN(min))
            return "unknown key; known keys are wave, duty, freq, slide, accel, vibrato, vibratoSpeed, attack, sustain, punch, decay, volume, arp, arpTime, lowpass, highpass, repeat, seed";
        if (!SynthesisText.TryParseFloat(value, out var v))
            return $"'{value}' is not a number";
        if (v < min || v > max)
            return max == float.MaxValue ? $"{value} is below {min}" : $"{value} is outside {min} to {max}";

        r = lower switch
        {
            "duty" => r with { Duty = v },
            "freq" or "frequency" => r with { Frequency = v },
            "slide" => r with { Slide = v },
            "accel" => r with { SlideAcceleration = v },
            "vibrato" => r with { VibratoDepth = v },
            "vibratospeed" => r with { VibratoSpeed = v },
            "attack" => r with { Attack = v },
            "sustain" => r with { Sustain = v },
            "punch" => r with { Punch = v },
            "decay" => r with { Decay = v },
            "volume" => r with { Volume = v },
            "arp" => r with { ArpeggioMultiplier = v },
            "arptime" => r with { ArpeggioTime = v },
            "lowpass" => r with { LowPassCutoff = v },
            "highpass" => r with { HighPassCutoff = v },
            _ => r with { RepeatInterval = v },
        };
        return null;
    }
}
