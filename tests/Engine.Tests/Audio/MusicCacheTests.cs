/*
 * Checks that rendered music is kept in the data directory and reused by later starts, and that a
 * cache which is stale, damaged or impossible to write never changes what is heard. Start builds a
 * new runtime over the shared directories and loads the tune, so calling it twice imitates two
 * runs of the game. Expected samples come from Rendered, which calls the synthesiser directly and
 * bypasses the cache. Reading a clip's Samples is what brings the render to its end, so tests do
 * that before looking at the cache file.
 */
using System.Security.Cryptography;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public sealed class MusicCacheTests : IDisposable
{
    /// <summary>
    /// Both channels last two beats, as a pattern requires. At tempo 240 that is 0.5 seconds, and
    /// a*2 makes one second of music.
    /// </summary>
    private const string Tune = "tempo: 240\ninstrument lead: wave=square vibrato=0.2 vibratoSpeed=5\ninstrument hat: wave=noise note=C7 decay=0.03 sustain=0\npattern a:\n  lead: C5 4, E5 4\n  hat: x 8, x 8, x 4\nsong: a*2\n";

    private readonly string _content = Directory.CreateTempSubdirectory("glitchline-music-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("glitchline-music-data-").FullName;
    /// <summary>
    /// Every runtime started is kept here so that Dispose can end it before the directories are
    /// deleted.
    /// </summary>
    private readonly List<Runtime> _runtimes = new();

    public MusicCacheTests() => WriteScore(Tune);

    public void Dispose()
    {
        foreach (var runtime in _runtimes)
            runtime.Dispose();
        Directory.Delete(_content, true);
        Directory.Delete(_data, true);
    }

    private string CacheFile => Path.Combine(_data, "cache", "music", "tune.pcm");

    /// <summary>
    /// Overwrites the same score file, so a later Start sees a changed score under an unchanged
    /// asset name.
    /// </summary>
    private void WriteScore(string text)
    {
        Directory.CreateDirectory(Path.Combine(_content, "music"));
        File.WriteAllText(Path.Combine(_content, "music", "tune.txt"), text);
    }

    private static float[] Rendered(string text) => MusicSynth.Render(MusicScoreParser.Parse(text, "tune"), AudioClip.SampleRate);

    // Each start is a runtime of its own over the same data directory, as two runs of the game are.
    private (Runtime Runtime, AudioClip Clip) Start()
    {
        var runtime = new Runtime(new RuntimeOptions { ContentDirectory = _content, DataDirectory = _data, EchoLog = false, LogToFile = false });
        Engine.Hosting.EngineModules.AttachAll(runtime);
        _runtimes.Add(runtime);
        return (runtime, runtime.Assets.Load<AudioClip>("music/tune"));
    }

    /// <summary>
    /// The key is built from the score text and the sample rate, so this passes only if the file
    /// was written for exactly this text. A null problem means that Read found nothing wrong with
    /// the file.
    /// </summary>
    private void AssertCacheHolds(string text)
    {
        var expected = Rendered(text);
        Assert.Equal(expected, MusicCache.Read(CacheFile, MusicCache.Key(text, AudioClip.SampleRate), expected.Length, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void Music_is_rendered_once_and_later_starts_read_it_from_the_data_directory()
    {
        var (first, clip) = Start();
        // The length is there before the samples, so sources play and stop on time while the render runs.
        Assert.Equal(Rendered(Tune).Length, clip.SampleCount);
        // This read has to come before the two checks below, which expect a finished render and a
        // written file.
        Assert.Equal(Rendered(Tune), clip.Samples);
        Assert.True(clip.IsReady);
        AssertCacheHolds(Tune);

        // Whatever the cache holds under the score's key is what a later start plays.
        var marked = new float[clip.SampleCount];
        // One lone sample in silence is nothing this tune would render to, so getting it back
        // proves that the second start read the file.
        marked[123] = 0.5f;
        MusicCache.Write(CacheFile, MusicCache.Key(Tune, AudioClip.SampleRate), marked);
        var (second, again) = Start();
        Assert.Equal(marked, again.Samples);
        // Neither a first render nor a cache hit is worth a log entry.
        Assert.Empty(first.Log.Entries.Concat(second.Log.Entries));
    }

    /// <summary>
    /// The warning is kept for files that are broken. A sound file that belongs to another score is
    /// an ordinary miss and is replaced silently.
    /// </summary>
    [Theory]
    [InlineData("empty", true)]
    [InlineData("header cut short", true)]
    [InlineData("samples cut short", true)]
    [InlineData("not a cache file", true)]
    [InlineData("a sample changed", true)]
    [InlineData("another score", false)]
    public void A_damaged_or_stale_cache_is_rendered_again_and_replaced(string damage, bool warns)
    {
        // Reading Samples makes the first start finish and write its cache; ToString only turns
        // the read into a statement.
        Start().Clip.Samples.ToString();
        var bytes = File.ReadAllBytes(CacheFile);
        var text = Tune;
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "header cut short": bytes = bytes[..40]; break;
            case "samples cut short": bytes = bytes[..^100]; break;
            // The length stays right here, and in the next case too, so a size check alone would
            // not notice the damage.
            case "not a cache file": bytes = RandomNumberGenerator.GetBytes(bytes.Length); break;
            // Flips a single bit close to the end of the file, among the samples.
            case "a sample changed": bytes[^7] ^= 0x40; break;
            // The cached bytes stay intact while the score changes. G5 lasts as long as E5, so the
            // sample count is the same and only the key tells the two apart.
            case "another score": text = Tune.Replace("E5 4", "G5 4"); WriteScore(text); break;
        }
        File.WriteAllBytes(CacheFile, bytes);

        var (runtime, clip) = Start();

        Assert.Equal(Rendered(text), clip.Samples);
        Assert.Equal(warns, runtime.Log.Contains(LogLevel.Warning, "The music cache " + CacheFile + " is damaged"));
        // Exactly one entry when the file was damaged, so the replacement itself must log nothing.
        Assert.Equal(warns ? 1 : 0, runtime.Log.Entries.Count);
        // The bad file must have been replaced as well, or each later start would have to render
        // again.
        AssertCacheHolds(text);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_music()
    {
        // A file where the cache folder should be fails every write, as a read-only data directory does.
        File.WriteAllText(Path.Combine(_data, "cache"), "");

        var (runtime, clip) = Start();

        Assert.Equal(Rendered(Tune), clip.Samples);
        // A failed write costs only time at the next start, so it is reported once, as information
        // and not as a warning.
        var line = Assert.Single(runtime.Log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("could not be written", line.Message);
    }

    /// <summary>
    /// Pins the synthesiser's exact output for one reference score, so that a change in sound can't
    /// slip by unnoticed.
    /// </summary>
    [Fact]
    public void The_synthesiser_version_is_raised_whenever_its_output_changes()
    {
        // The score uses five wave shapes along with duty, vibrato, sweep, envelope settings,
        // rests and repeats, so a change to any of these is likely to alter the hash.
        var samples = MusicSynth.Render(MusicScoreParser.Parse("""
            tempo: 150
            volume: 0.8
            instrument lead: wave=square duty=0.25 attack=0.01 decay=0.1 sustain=0.6 release=0.05 vibrato=0.3 vibratoSpeed=6
            instrument pad: wave=triangle attack=0.2 sustain=0.7 release=0.2
            instrument bass: wave=saw sweep=-12 decay=0.2 sustain=0.4
            instrument kick: wave=sine note=C3 sweep=-60 decay=0.1 sustain=0
            instrument hat: wave=noise note=C7 decay=0.03 sustain=0
            pattern a:
              lead: C5 8, E5 8, G5 4, - 2
              pad: C4 1
              bass: C2 2, G2 2
              kick: [x 4, - 4]*2
              hat: [- 8, x 8]*4
            song: a*2
            """, "reference"), 22050);
        // Hashes the raw bytes of the floats, with no tolerance: a difference in the last bit of
        // one sample gives another hash.
        var hash = Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan())));
        // Rendered music is cached under the version: a change of sound without a new version would keep
        // playing the old music from every player's cache. Raise MusicSynth.Version, then update both here.
        Assert.Equal((1, "8C473D1C3F757B7966A1F19AAE75471C7562027A3659D9F8C34866CAF26F61E5"), (MusicSynth.Version, hash));
    }
}
