/*
 * Exercises the audio module through a real Runtime working on throwaway content and data
 * directories. The constructor writes sound recipes, a score and a mixer file, then attaches the
 * module and a trace writer, so every test starts from the same assets. Tests load clips, mixers
 * and groups through the runtime's Assets, play them on sources, and step time with Frames where
 * playback position matters. Mixer changes made by one test can't reach another, because xUnit
 * builds a new instance, and so a new runtime, for each case.
 */
using Engine.Audio;
using Engine.Data;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Music and Sound both hang off Master, so MyExposedParam moves the two of them while
    /// MusicLevel moves Music alone. Master and Sound give no volume and count as 0 dB.
    /// </summary>
    private const string Mixer = """
        groups:
          Master: {}
          Music: { parent: Master, volume: -6 }
          Sound: { parent: Master }
        exposed:
          MyExposedParam: Master
          MusicLevel: Music
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("glitchline-audio-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("glitchline-audio-data-").FullName;
    private readonly StringWriter _trace = new();
    private readonly Runtime _runtime;

    /// <summary>
    /// Content is on disk before the runtime is built. The trace goes to a StringWriter that the
    /// runtime does not own, so a test can read it back as text.
    /// </summary>
    public AudioTests()
    {
        // Two sounds share this file and the next holds one, which lets the tests cover both an
        // ambiguous file path and one that needs no '#NAME'. Jump lasts 0.05 + 0.05 = 0.1 seconds.
        Write("sounds/effects.sfx", "Jump: wave=square freq=440 slide=300 sustain=0.05 decay=0.05\nBlip: wave=sine freq=880 sustain=0.02 decay=0.02\n");
        Write("sounds/more.sfx", "Zap: wave=noise sustain=0.01 decay=0.01\n");
        // At tempo 240 a quarter note lasts 60 / 240 = 0.25 seconds, so the two notes make a tune
        // of 0.5 seconds.
        Write("music/tune.txt", "tempo: 240\ninstrument lead: wave=square\npattern a:\n  lead: C5 4, E5 4\nsong: a\n");
        Write("audio/mixer.yaml", Mixer);
        _runtime = new Runtime(new RuntimeOptions { ContentDirectory = _content, DataDirectory = _data, EchoLog = false, LogToFile = false, Seed = 1 });
        _runtime.AddModule(new AudioModule());
        _runtime.Trace = new Trace(_runtime, _trace, ownsWriter: false);
    }

    /// <summary>
    /// The runtime goes first, so nothing of it is still using the directories when they are
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_content, true);
        Directory.Delete(_data, true);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = _runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The samples are all zero: these tests look at position and volume, not at sound. The cast
    /// drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * AudioClip.SampleRate)]);

    /// <summary>
    /// Each frame is 0.1 seconds of real time, the unit behind the positions expected below.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _runtime.RunFrame(0.1f);
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -20 dB gives 0.1. The curve is cut to zero at -80 dB, where the
    /// formula alone would give 0.0001, which still shows at four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_to_gain(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);

    [Fact]
    public void Group_gain_is_its_own_times_its_parents_and_exposed_parameters_set_get_clear()
    {
        var mixer = _runtime.Assets.Load<AudioMixer>("audio/mixer");
        var music = _runtime.Assets.Load<AudioMixerGroup>("audio/mixer#Music");
        Assert.Same(mixer, music.Mixer);
        // 10^(-6 / 20) = 0.5012, with Master at 0 dB adding nothing.
        Assert.Equal(0.5012f, music.Gain, 3);

        Assert.True(mixer.SetFloat("MyExposedParam", -20f));
        // Setting Master to -20 dB scales its children: 0.1 * 0.5012 for Music and 0.1 * 1 for
        // Sound.
        Assert.Equal(0.05012f, music.Gain, 4);
        Assert.Equal(0.1f, mixer.FindGroup("Sound")!.Gain, 4);
        Assert.True(mixer.GetFloat("MyExposedParam", out var db));
        Assert.Equal(-20f, db);

        mixer.SetFloat("MyExposedParam", -80f);
        Assert.Equal(0f, music.Gain);
        // Values under the floor are stored as -80, so reading back gives the clamped value and
        // not the one passed in.
        mixer.SetFloat("MyExposedParam", -500f);
        mixer.GetFloat("MyExposedParam", out db);
        Assert.Equal(-80f, db);

        // Clearing returns a parameter to the volume from the mixer file. MusicLevel was never set
        // here, yet clearing it still succeeds and it reads -6.
        Assert.True(mixer.ClearFloat("MyExposedParam"));
        Assert.True(mixer.ClearFloat("MusicLevel"));
        Assert.True(mixer.GetFloat("MusicLevel", out db));
        Assert.Equal(-6f, db);
        Assert.False(mixer.SetFloat("Missing", 0f));
        Assert.False(mixer.GetFloat("Missing", out _));
    }

    [Fact]
    public void Source_plays_from_start_stops_at_end_and_loops_on_real_time()
    {
        var once = Source(Clip(0.25f));
        var looped = Source(Clip(0.25f), loop: true);
        once.Play();
        looped.Play();
        Frames(1);
        // The frame that starts a clip does not advance it.
        Assert.Equal((true, 0f), (once.IsPlaying, once.PlaybackPosition));

        // With the time scale at zero the clips still advance, which shows that playback follows
        // real time and not game time.
        _runtime.Time.TimeScale = 0f;
        Frames(2);
        Assert.Equal(0.2f, once.PlaybackPosition, 4);
        // The third advancing frame reaches 0.3 seconds in a 0.25 second clip: the single play
        // ends, and the loop carries the extra 0.05 over instead of restarting at 0.
        Frames(1);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.05f, looped.PlaybackPosition, 4);

        // Pitch scales how far a frame advances. At 0.5 the position goes from 0.05 to 0.1; at 2
        // it gains 0.2, reaches 0.3 and wraps to 0.05.
        looped.Pitch = 0.5f;
        Frames(1);
        Assert.Equal(0.1f, looped.PlaybackPosition, 4);
        looped.Pitch = 2f;
        Frames(1);
        Assert.Equal(0.05f, looped.PlaybackPosition, 4);

        // Stop rewinds at once, without waiting for a frame. Play on a source that is already
        // playing restarts it and counts again, hence three plays for this source.
        looped.Stop();
        Assert.Equal((false, 0f), (looped.IsPlaying, looped.PlaybackPosition));
        once.Play();
        once.Play();
        Assert.Equal((true, 0f, 3), (once.IsPlaying, once.PlaybackPosition, once.PlayCount));
    }

    [Fact]
    public void Effective_volume_follows_the_output_group_and_disabling_stops()
    {
        var source = Source(Clip(1f), loop: true);
        source.Volume = 0.8f;
        source.OutputAudioMixerGroup = _runtime.Assets.Load<AudioMixerGroup>("audio/mixer#Sound");
        _runtime.Assets.Load<AudioMixer>("audio/mixer").SetFloat("MyExposedParam", -6.0206f);
        // The source's own 0.8 times the 0.5 that Sound inherits from Master.
        Assert.Equal(0.4f, source.EffectiveVolume, 4);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);

        // Disabling ends the current play, and a Play while disabled starts nothing but leaves a
        // log entry.
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_runtime.Log.Entries, e => e.Message.Contains("inactive or disabled"));
    }

    [Fact]
    public void Trace_lists_every_play_with_name_volume_and_pitch()
    {
        // No frame runs in this test, so the trace lines have to be written by Play itself.
        var source = Source(_runtime.Assets.Load<AudioClip>("sounds/effects#Jump"));
        source.Volume = 0.5f;
        source.Pitch = 1.25f;
        source.Play();
        // SoundName replaces the clip's name in the trace; until it is set, the clip's own name is
        // used.
        source.SoundName = "Jump2";
        source.Play();
        // A source without a clip adds no line, so three calls to Play leave two entries.
        Source(null!).Play();
        var lines = _trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("\"sound\"")).ToList();
        Assert.Equal(2, lines.Count);
        // Matching the end of the line pins the order and number format of the fields, while the
        // part before them stays free to vary.
        Assert.EndsWith("\"event\":\"sound\",\"name\":\"Jump\",\"volume\":0.5,\"pitch\":1.25}", lines[0]);
        Assert.Contains("\"name\":\"Jump2\"", lines[1]);
    }

    [Fact]
    public void Clips_load_from_recipes_named_file_and_entry_and_music_scores_once()
    {
        var jump = _runtime.Assets.Load<AudioClip>("sounds/effects#Jump");
        Assert.Equal("Jump", jump.Name);
        Assert.Equal(0.1f, jump.Length, 2);
        Assert.Contains(jump.Samples, s => s != 0f);
        // A file with a single sound can be loaded without naming the sound.
        Assert.Equal("Zap", _runtime.Assets.Load<AudioClip>("sounds/more").Name);

        var tune = _runtime.Assets.Load<AudioClip>("music/tune");
        // A second load gives the same instance, so the score is not rendered again for it.
        Assert.Same(tune, _runtime.Assets.Load<AudioClip>("music/tune"));
        Assert.Equal(0.5f, tune.Length, 1);
    }

    /// <summary>
    /// Each message has to help the reader mend the path: it lists the sounds a file holds, gives
    /// the full name to use, or points to the file and line. The last two cases supply a malformed
    /// file of their own.
    /// </summary>
    [Theory]
    [InlineData("sounds/effects#Nope", null, null, "has no sound 'Nope'; it holds Jump, Blip")]
    [InlineData("sounds/effects", null, null, "holds several sounds (Jump, Blip); name one as 'sounds/effects#NAME'")]
    [InlineData("sounds/Jump", null, null, "the sound 'Jump' is in sounds/effects.sfx: name it 'sounds/effects#Jump'")]
    [InlineData("music/missing", null, null, "music score not found")]
    [InlineData("music/tune#lead", null, null, "name it 'music/tune'")]
    [InlineData("elsewhere/Jump", null, null, "'sounds/FILE#RECIPE' or 'music/SCORE'")]
    [InlineData("sounds/broken#Bad", "sounds/broken.sfx", "Bad: wave=kazoo\n", "sounds/broken.sfx:1")]
    [InlineData("music/bad", "music/bad.txt", "tempo: fast\n", "music/bad.txt:1")]
    public void Clip_errors_name_the_asset_or_file(string path, string? file, string? text, string message)
    {
        // The file is written after the runtime was built, so this also relies on content being
        // read at load time.
        if (file is not null)
            Write(file, text!);
        var e = Assert.Throws<SceneDataException>(() => _runtime.Assets.Load<AudioClip>(path));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_mixer_group_is_named_mixer_hash_group_and_the_earlier_form_says_so()
    {
        Assert.Equal("Music", _runtime.Assets.Load<AudioMixerGroup>("audio/mixer#Music").Name);
        var e = Assert.Throws<SceneDataException>(() => _runtime.Assets.Load<AudioMixerGroup>("audio/mixer/Music"));
        Assert.Contains("such as 'audio/mixer#Music'", e.Message);
    }

    /// <summary>
    /// Parse is called directly, with no runtime. The exception carries the dotted path of the
    /// faulty field, and its message opens with the file name.
    /// </summary>
    [Theory]
    [InlineData("groups:\n  Music: { parent: Master }\n", "groups.Music.parent", "no group 'Master'")]
    [InlineData("groups:\n  Master: { volume: loud }\n", "groups.Master.volume", "expected a number")]
    [InlineData("groups:\n  Master: {}\nexposed:\n  P: Nope\n", "exposed.P", "no group 'Nope'")]
    [InlineData("exposed: {}\n", "groups", "at least one group")]
    public void Broken_mixer_names_file_and_field(string yaml, string field, string problem)
    {
        var e = Assert.Throws<SceneDataException>(() => AudioMixer.Parse(yaml, "audio/mixer.yaml", "audio/mixer"));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("audio/mixer.yaml", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
