/*
 * Tests the synthesis code on its own, with no runtime or files. Recipe text goes through
 * SoundRecipeParser to SoundSynth, score text goes through MusicScoreParser to MusicSynth, and
 * WavEncoder turns samples into bytes. Rendered sound is judged by measurable traits such as
 * length, peak, loudness and the rate of zero crossings, which stands in for pitch. Parser errors
 * are checked for the source name and line number, because authors rely on them to find a mistake
 * in their text.
 */
using System.Buffers.Binary;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = 44100;

    private static SoundRecipe Recipe(string keys) => SoundRecipeParser.Parse($"Test: {keys}", "test.sfx")[0];

    /// <summary>
    /// Counts sign changes as a cheap measure of pitch: a tone of f Hz crosses about 2f times a
    /// second. Zero counts as positive, so silence adds nothing, and 0, 1, -1, 0 gives two
    /// crossings.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
                count++;
        }
        return count;
    }

    [Theory]
    [InlineData("wave=square duty=0.3")]
    [InlineData("wave=saw")]
    [InlineData("wave=triangle")]
    [InlineData("wave=sine")]
    [InlineData("wave=noise")]
    [InlineData("wave=square punch=1 volume=1 highpass=3000")]
    public void Sound_HasEnvelopeLength_StaysInRange_AndIsDeterministic(string keys)
    {
        // The shared keys follow those of the case, and the parser rejects a key given twice, so a
        // new case must not use any of the keys added here.
        var recipe = Recipe(keys + " attack=0.01 sustain=0.05 decay=0.1 freq=300 slide=+900 vibrato=0.1");

        var first = SoundSynth.Render(recipe, Rate);
        var second = SoundSynth.Render(recipe, Rate);

        // Attack, sustain and decay add up to 0.01 + 0.05 + 0.1 = 0.16 seconds, or 7056 samples.
        Assert.Equal((int)Math.Round(0.16 * Rate), first.Length);
        Assert.All(first, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(first, second);
        // Guards against a render that passes the checks above by being silent.
        Assert.Contains(first, s => Math.Abs(s) > 0.05f);
    }

    /// <summary>
    /// The same seed must give the same noise on each render, and another seed must give different
    /// noise.
    /// </summary>
    [Fact]
    public void Noise_DependsOnSeedOnly()
    {
        var a = SoundSynth.Render(Recipe("wave=noise seed=1"));
        var b = SoundSynth.Render(Recipe("wave=noise seed=2"));
        Assert.NotEqual(a, b);
        Assert.Equal(a, SoundSynth.Render(Recipe("wave=noise seed=1")));
    }

    [Fact]
    public void Envelope_RisesHoldsWithPunchAndFalls()
    {
        // |square| is 1, so the samples show the envelope times the volume directly.
        var samples = SoundSynth.Render(Recipe("wave=square freq=1000 attack=0.1 sustain=0.1 punch=0.5 decay=0.1 volume=0.5"), 1000);
        // At 1000 samples a second an index is a time in milliseconds, and the three 0.1 second
        // stages fill 300 samples.
        Assert.Equal(300, samples.Length);
        Assert.Equal(0f, samples[0]);
        // Halfway up the attack: 0.5 * volume 0.5 = 0.25.
        Assert.Equal(0.25f, Math.Abs(samples[50]), 0.01f);
        // Punch lifts the start of the sustain to 1 + 0.5, so 1.5 * 0.5 = 0.75. It fades over the
        // stage and is all but gone at sample 199, leaving 0.5.
        Assert.Equal(0.75f, Math.Abs(samples[100]), 0.01f);
        Assert.Equal(0.5f, Math.Abs(samples[199]), 0.01f);
        // Halfway down the decay: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Math.Abs(samples[250]), 0.01f);
        Assert.True(Math.Abs(samples[299]) < 0.01f);
    }

    /// <summary>
    /// The expected ratio is the mean frequency of the second half over that of the first. For the
    /// slide of +2000 the pitch runs from 400 to 1200 Hz in 0.4 seconds, passing 800 midway, so the
    /// halves average 600 and 1000. The acceleration adds 15000 * t^2, which averages 200 Hz over
    /// the first half and 1400 over the second.
    /// </summary>
    [Theory]
    [InlineData("slide=+2000", 1.67)] // averages 600 Hz, then 1000 Hz
    [InlineData("slide=-800", 0.5)] // 320 Hz, then 160 Hz
    [InlineData("accel=+30000", 3.0)] // averages 600 Hz, then 1800 Hz
    [InlineData("arp=2 arpTime=0.2", 2.0)]
    [InlineData("slide=+2000 repeat=0.2", 1.0)] // each half slides the same way again
    public void PitchChanges_ShiftZeroCrossingRate(string keys, double expectedRatio)
    {
        // With no decay the sound is 0.4 seconds long, so its midpoint falls at 0.2 seconds, just
        // when the arpeggio steps and the repeat restarts.
        var samples = SoundSynth.Render(Recipe("wave=sine freq=400 sustain=0.4 decay=0 " + keys), Rate);
        var half = samples.Length / 2;

        // The cast keeps the division from being done in whole numbers.
        var ratio = ZeroCrossings(samples.AsSpan(half)) / (double)ZeroCrossings(samples.AsSpan(0, half));

        // Ten percent of slack absorbs the whole-number crossing counts and the cycle cut at the
        // midpoint.
        Assert.InRange(ratio, expectedRatio * 0.9, expectedRatio * 1.1);
    }

    /// <summary>
    /// Each tone lies at least ten times beyond the cutoff, so the filter must take away over 70
    /// percent of its level.
    /// </summary>
    [Theory]
    [InlineData("wave=square freq=3000", "lowpass=300")]
    [InlineData("wave=sine freq=60", "highpass=2000")]
    public void Filters_WeakenFrequenciesBeyondTheirCutoff(string source, string filter)
    {
        // Root mean square measures the level of the whole sound, so a brief peak while the filter
        // settles does not decide the result.
        static double Rms(float[] s) => Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);
        var plain = SoundSynth.Render(Recipe(source + " sustain=0.2 decay=0"));
        var filtered = SoundSynth.Render(Recipe(source + " sustain=0.2 decay=0 " + filter));
        Assert.True(Rms(filtered) < Rms(plain) * 0.3, $"{Rms(filtered)} vs {Rms(plain)}");
    }

    [Fact]
    public void RecipeText_ReadsEveryKey_ContinuationLinesAndComments()
    {
        // Covers the freedoms of the format: a space before the colon, an explicit plus sign,
        // comments on their own line or after the keys, and an indented line that continues the
        // sound above it.
        var text = """
            # player sounds
            Jump: wave=square duty=0.3 freq=440 slide=+600 attack=0 sustain=0.05 decay=0.2 volume=0.6
            Zap : wave=saw accel=-50 vibrato=0.1 vibratoSpeed=8 punch=0.4   # trailing comment
                  arp=1.5 arpTime=0.05 lowpass=4000 highpass=80 repeat=0.1 seed=7
            """;

        var recipes = SoundRecipeParser.Parse(text, "player.sfx");

        // The comparison is by value over the whole recipe, so keys left out of the text must come
        // out equal to the SoundRecipe defaults.
        Assert.Equal(
            new SoundRecipe { Name = "Jump", Wave = WaveShape.Square, Duty = 0.3f, Frequency = 440, Slide = 600, Attack = 0, Sustain = 0.05f, Decay = 0.2f, Volume = 0.6f },
            recipes[0]);
        Assert.Equal(
            new SoundRecipe
            {
                Name = "Zap", Wave = WaveShape.Sawtooth, SlideAcceleration = -50, VibratoDepth = 0.1f, VibratoSpeed = 8, Punch = 0.4f,
                ArpeggioMultiplier = 1.5f, ArpeggioTime = 0.05f, LowPassCutoff = 4000, HighPassCutoff = 80, RepeatInterval = 0.1f, Seed = 7,
            },
            recipes[1]);
    }

    /// <summary>
    /// The line reported is that of the faulty key, not of the line where its sound begins, as the
    /// attack=61 case shows. Sound and key are null when the error comes before either is known.
    /// </summary>
    [Theory]
    [InlineData("Jump: wave=square speed=3", 1, "Jump", "speed", "unknown key")]
    [InlineData("Jump: freq=high", 1, "Jump", "freq", "not a number")]
    [InlineData("Jump: duty=1.5", 1, "Jump", "duty", "outside 0 to 1")]
    [InlineData("Jump: decay=-1", 1, "Jump", "decay", "outside 0 to 60")]
    [InlineData("Jump: punch=-1", 1, "Jump", "punch", "below 0")]
    [InlineData("Jump: sustain=1e30", 1, "Jump", "sustain", "outside 0 to 60")]
    [InlineData("Jump: volume=0.5\n  attack=61", 2, "Jump", "attack", "outside 0 to 60")]
    [InlineData("Jump: wave=organ", 1, "Jump", "wave", "not a wave shape")]
    [InlineData("Jump: seed=1.5", 1, "Jump", "seed", "whole number")]
    [InlineData("Jump: volume=0.5\n  volume=0.6", 2, "Jump", "volume", "given twice")]
    [InlineData("Jump: volume=0.5\nHit: volume 0.5", 2, "Hit", null, "key=value")]
    [InlineData("Jump: decay=0.1\nJump: decay=0.2", 2, "Jump", null, "already defined")]
    [InlineData("  volume=0.5", 1, null, null, "no sound has started")]
    [InlineData("wave=square", 1, null, null, "Name: key=value")]
    public void RecipeText_Errors_NameLineSoundAndKey(string text, int line, string? sound, string? key, string fragment)
    {
        var e = Assert.Throws<SynthesisFormatException>(() => SoundRecipeParser.Parse(text, "bad.sfx"));
        Assert.Equal(("bad.sfx", line, sound, key), (e.SourceName, e.LineNumber, e.Item, e.Key));
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"bad.sfx, line {line}", e.Message);
    }

    /// <summary>
    /// A recipe built in code never passes through the parser, so Render has to check ranges
    /// itself. The message names both the property and the recipe.
    /// </summary>
    [Fact]
    public void Render_RejectsImpossibleRecipesMadeInCode()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Render(new SoundRecipe { Name = "Boom", Decay = -1 }));
        Assert.Contains("Decay", e.Message);
        Assert.Contains("Boom", e.Message);
    }

    /// <summary>
    /// In pattern a every channel lasts 4 beats: the lead has 0.5 + 0.5 + 1 + 2, and the groups
    /// repeat up to the same length. Pattern b lasts 2, its hat being spread over two lines that
    /// are joined in order. The song is therefore 4 * 2 + 2 + 4 = 14 beats.
    /// </summary>
    private const string Score = """
        # a tiny loop
        tempo: 120
        instrument lead: wave=square duty=0.25 attack=0.01 decay=0.05 sustain=0.6 release=0.02 volume=0.4
        instrument bass: wave=triangle volume=0.5
        instrument kick: wave=sine note=C3 sweep=-60 decay=0.1 sustain=0
        instrument hat:  wave=noise note=C7 decay=0.03 sustain=0 volume=0.3

        pattern a:
          lead: C5 8, E5 8, G5 4, - 2
          bass: C3 2, G2 2
          kick: [x 4, - 4]*2
          hat:  [- 8, x 8]*4
        pattern b:
          lead: C#5 4, Bb4 4
          hat:  x 8, x 8,
          hat:  - 4
        song: a*2, b, a
        """;

    [Fact]
    public void Score_RendersExactlyTheArrangementLength_WithRepeatsIdentical()
    {
        var score = MusicScoreParser.Parse(Score, "loop.score");
        Assert.Equal(14, score.TotalBeats);

        var samples = MusicSynth.Render(score, Rate);

        // Fourteen beats at half a second each are 7 seconds, or 308700 frames. FrameCount must
        // agree with the render, since it tells the length without rendering.
        var frames = (int)(14 * 60.0 / 120 * Rate);
        Assert.Equal(frames, MusicSynth.FrameCount(score, Rate));
        Assert.Equal(frames * MusicSynth.Channels, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));

        // Pattern a plays at beats 0, 4 and 10: every copy is the same, so the loop point joins like any other.
        var samplesPerBeat = Rate / 2;
        // Offsets are counted in beats times samplesPerBeat with no channel factor, so they hold
        // as long as a frame is a single sample. The hat is noise, so equal copies also require
        // its noise to repeat exactly.
        var first = samples.AsSpan(0, 4 * samplesPerBeat).ToArray();
        Assert.Equal(first, samples.AsSpan(4 * samplesPerBeat, 4 * samplesPerBeat).ToArray());
        Assert.Equal(first, samples.AsSpan(10 * samplesPerBeat, 4 * samplesPerBeat).ToArray());
        Assert.Contains(first, s => Math.Abs(s) > 0.1f);
        // Notes fade out inside their own length, so the end meets the silent start of the first note.
        Assert.Equal(0f, samples[0]);
        Assert.True(Math.Abs(samples[^1]) < 0.01f);
    }

    /// <summary>
    /// The two drums take turns, so each can be measured alone. The hits are written as x, which
    /// plays the pitch given by the instrument's note key.
    /// </summary>
    [Fact]
    public void Score_DrumsSoundOnlyOnTheirHits_NoiseHissesAndSweepsFall()
    {
        var score = MusicScoreParser.Parse("""
            tempo: 120
            instrument kick: wave=sine note=C4 sweep=-24 attack=0 decay=0 sustain=1 release=0.01
            instrument hat: wave=noise note=C8 attack=0 decay=0.2 sustain=0 release=0
            pattern p:
              kick: x 4, - 4
              hat:  - 4, x 4
            song: p
            """, "drums.score");

        var samples = MusicSynth.Render(score, 8000);
        // At 8000 samples a second and tempo 120 a beat is 4000 samples: the kick has the first
        // and the hat the second.
        var kick = samples.AsSpan(0, 4000);
        var hat = samples.AsSpan(4000, 4000);

        // C4 falls two octaves over the half second, so the second half crosses zero about half as often.
        var kickRatio = ZeroCrossings(kick[2000..]) / (double)ZeroCrossings(kick[..2000]);
        // The range is wide because a falling tone gives few crossings to count.
        Assert.InRange(kickRatio, 0.5, 0.85);
        // Noise flips sign on a large share of samples, far more often than any tone here.
        Assert.True(ZeroCrossings(hat[..800]) > 200);
        // The hat's decay ends after 0.2 seconds with a sustain of 0, so the rest of its beat is
        // silent.
        Assert.True(Math.Abs(hat[^1]) < 0.01f);
    }

    [Fact]
    public void ScoreText_ReadsPitchesLengthsAndRepeats()
    {
        // Collects the note forms in one channel: sharps, flats, a negative octave, a dotted
        // length, a triplet length, a bare hit and a repeated group with a rest in it.
        var score = MusicScoreParser.Parse("""
            tempo: 90
            volume: 0.5
            instrument k: wave=noise note=D2
            pattern p:
              k: C4 8, C#4 8., Bb3 12, x, [- 16, A4 16]*2, E-1 1
            song: p
            """, "notes.score");

        Assert.Equal(90, score.Tempo);
        Assert.Equal(0.5f, score.Volume);
        Assert.Equal(WaveShape.Noise, score.Instruments[0].Wave);
        var notes = score.Patterns[0].Notes;
        // Keys are MIDI numbers, with C4 as 60. The bare x takes the instrument's D2, which is 38.
        // Rests produce no note, so the group adds only its two A4s.
        Assert.Equal([60, 61, 58, 38, 69, 69, 4], notes.Select(n => n.Key));
        const double third = 1 / 3.0;
        // Lengths are fractions of a whole note of four beats: 8 is 0.5, a dotted 8 is 0.75 and 12
        // is a third. The x without a length lasts one beat and does not inherit the 12 before it:
        // it starts at 1.25 + third, and after it the 0.25 rest puts the first A4 at 2.5 + third.
        Assert.Equal([0, 0.5, 1.25, 1.25 + third, 2.5 + third, 3 + third, 3.25 + third], notes.Select(n => n.StartBeat), new ToleranceComparer());
        Assert.Equal(7.25 + third, score.Patterns[0].Beats, 1e-9);
    }

    /// <summary>
    /// Thirds of a beat have no exact binary form, so start times are compared within a small
    /// margin.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-9;
        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }

    /// <summary>
    /// Line numbers in the cases count from the top of the body as written there. The ragged case
    /// is reported at the shorter channel, and the slow tempo at the tempo line: at 0.0001 a single
    /// beat would last 600000 seconds.
    /// </summary>
    [Theory]
    [InlineData("instrument a: volume=1\npattern p:\n  b: C4 4\nsong: p", 3, "unknown instrument", "no instrument named 'b'")]
    [InlineData("instrument a: volume=1\ninstrument b: volume=1\npattern p:\n  a: C4 4\n  b: C4 8\nsong: p", 5, "ragged channels", "lasts 0.5 beats but 'a' lasts 1")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: H4 4\nsong: p", 3, "bad pitch", "'H4' is not a pitch")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: C4 q\nsong: p", 3, "bad length", "not a note length")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: [C4 4, D4 4\nsong: p", 3, "unclosed group", "not closed")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: C4 4 8\nsong: p", 3, "three words", "is not a note")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: C4*0\nsong: p", 3, "zero repeat", "repeat count")]
    [InlineData("instrument a: volume=1\npattern p:\n  a: C4 4\nsong: p, q", 4, "unknown pattern", "no pattern named 'q'")]
    [InlineData("instrument a: loud=1\npattern p:\n  a: C4 4\nsong: p", 1, "unknown instrument key", "key 'loud'")]
    [InlineData("instrument a: sustain=2\npattern p:\n  a: C4 4\nsong: p", 1, "sustain level out of range", "outside 0 to 1")]
    [InlineData("  a: C4 4", 1, "channel line outside a pattern", "no 'pattern NAME:'")]
    [InlineData("tempo: fast", 1, "bad tempo", "not a tempo")]
    [InlineData("tempo: 120\nrhythm: 4", 2, "unknown line", "unknown line")]
    [InlineData("tempo: 120\npattern p:\nsong: p", 2, "empty pattern", "no channel lines")]
    [InlineData("tempo: 0.0001\ninstrument a: volume=1\npattern p:\n  a: C4 4\nsong: p", 1, "a tempo too slow to render", "a score may last at most 10 minutes")]
    public void ScoreText_Errors_NameTheLine(string body, int line, string because, string fragment)
    {
        // A body without a tempo gets one put in front, so that its own mistake is the one
        // reported. That moves each line down by one, which offset makes up for.
        var text = body.StartsWith("tempo") ? body : "tempo: 120\n" + body;
        var offset = body.StartsWith("tempo") ? 0 : 1;

        var e = Assert.Throws<SynthesisFormatException>(() => MusicScoreParser.Parse(text, "bad.score"));

        // Assert.True is used for its message, which tells which case failed and what the parser
        // said.
        Assert.True(line + offset == e.LineNumber, $"{because}: line {e.LineNumber}, {e.Message}");
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"bad.score, line {line + offset}", e.Message);
    }

    /// <summary>
    /// Something that is absent has no line to point to, so the test checks only the key that names
    /// it.
    /// </summary>
    [Theory]
    [InlineData("instrument a: volume=1\npattern p:\n  a: C4\nsong: p", "tempo")]
    [InlineData("tempo: 120\ninstrument a: volume=1\npattern p:\n  a: C4", "song")]
    public void ScoreText_MissingTempoOrSong_IsNamed(string text, string key)
    {
        var e = Assert.Throws<SynthesisFormatException>(() => MusicScoreParser.Parse(text, "bad.score"));
        Assert.Equal(key, e.Key);
    }

    [Fact]
    public void Wav_HasPcmHeaderAndClippedLittleEndianSamples()
    {
        // Covers silence, both ends of the range, a value that needs rounding, and two that are
        // out of range.
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f];

        var wav = WavEncoder.Encode(samples, 22050, 2);

        var span = wav.AsSpan();
        Assert.Equal(WavEncoder.HeaderSize + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // Format 1 is uncompressed PCM. With two channels of 16 bits a frame takes 4 bytes, which
        // gives the block size at offset 32 and the byte rate of 22050 * 4 at offset 28.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        var decoded = new short[samples.Length];
        for (var i = 0; i < decoded.Length; i++)
            decoded[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(WavEncoder.HeaderSize + i * 2)..]);
        // Samples are clipped to -1 to 1 and scaled by 32767, so -3 becomes -32767 and -32768 is
        // not reached. 0.5 gives 16383.5, which rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, decoded);
    }

    [Fact]
    public void Wav_RejectsPartialFramesAndUnsupportedChannelCounts()
    {
        // Three samples can't fill two-channel frames. The other calls pass four samples, which
        // divide evenly, so only the channel count or the zero rate can be what is rejected.
        Assert.Throws<ArgumentException>(() => WavEncoder.Encode(new float[3], 44100, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new float[4], 44100, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new float[4], 0, 1));
    }
}
