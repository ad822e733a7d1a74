/*
 * Checks how the audio manager picks, scales, starts and stops sounds, and how the music starters
 * in menu and level scenes hand over to one another. Each test starts a headless host on temporary
 * content whose first scene, the menu, creates the manager and the saved settings. Tests then
 * change those settings or load another scene, and read the result from the audio sources, the log
 * or the save file. The manager is reached through its static instance, so a host must be started
 * before a test touches it.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Audio;
using Game.Player;
using Game.State;

namespace Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The part after # in a clip path picks one of these recipes. Long sustains for 20 seconds, so
    /// a looping source does not come round to its start within the short runs here.
    /// </summary>
    private const string Recipes = "Beep: sustain=0.5 decay=0.1\nLong: sustain=20 decay=0.1\n";

    private const string Mixer = "groups:\n  Master: {}\n  Music: { parent: Master }\n  Sound: { parent: Master }\nexposed:\n  MyExposedParam: Master\n";

    // A second "Beep" that must never be chosen, and the two music names on a long looping clip.
    private const string Menu = """
        name: Menu
        objects:
          - name: GameState
            components: [SavedData, Scenes]
          - name: Audio
            components:
              - AudioManager:
                  sounds:
                    - { name: Beep, clip: sounds/test#Beep, mixerGroup: audio/mixer#Sound }
                    - { name: Beep, clip: sounds/test#Beep, volume: 0.2 }
                    - { name: Loop, clip: sounds/test#Long, loop: true, volume: 0.5, volumeVariance: 0, pitch: 1.5, pitchVariance: 0 }
                    - { name: Song, clip: sounds/test#Long, loop: true, volume: 1, volumeVariance: 0, mixerGroup: audio/mixer#Music }
                    - { name: MainMenuMusic, clip: sounds/test#Long, loop: true, volume: 1, volumeVariance: 0, mixerGroup: audio/mixer#Music }
          - name: Music
            components: [MainMenuMusic]
        """;

    /// <summary>
    /// There is no AudioManager here, so tests that load a level rely on the menu's one surviving
    /// the load. Gravity is off so that the player does not fall while frames run.
    /// </summary>
    private const string Level = """
        name: Level
        objects:
          - name: Music
            components: [MusicPlayer]
          - name: Player
            tag: Player
            components:
              - RigidBody: { GravityScale: 0 }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement
        """;

    /// <summary>
    /// The order gives the build indices: 0 is the menu, 1 and 2 are the same level twice, which
    /// lets a test go from level to level.
    /// </summary>
    private readonly TempContent _content = GameContent.WithScenes(Menu, Level, Level)
        .Write("sounds/test.sfx", Recipes)
        .Write("audio/mixer.yaml", Mixer);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Runs one frame before returning, so the menu's components are set up when the test begins.
    /// The caller disposes the host, which happens before the content folder is removed.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = _content.Start();
        host.Step();
        return host;
    }

    private static AudioSource Source(string name) => AudioManager.Instance!.GetSource(name)!;

    /// <summary>
    /// Steps twice after asking for the scene, because callers assert straight away on what the new
    /// scene's components did.
    /// </summary>
    private static void Load(HeadlessHost host, int index)
    {
        host.Runtime.SceneManager.LoadScene(index);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Reads the marker back from the save file and not from memory, which shows that the switch of
    /// music was really written to disk.
    /// </summary>
    private static string? SavedMusicMarker(HeadlessHost host)
    {
        using var file = File.OpenRead(Path.Combine(host.DataDirectory, "Data.binary"));
        return System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(file).GetString("IsMusicOn");
    }

    /// <summary>
    /// Beep spreads 5% either side of 0.75, giving 0.7125 to 0.7875, and a sound setting of 50
    /// halves both ends to 0.35625 and 0.39375. Song has no variance and follows only the music
    /// setting, so 40 gives exactly 0.4 even with sound at 0. A multiplier of 0 silences both
    /// kinds.
    /// </summary>
    [Theory]
    [InlineData("Beep", 50f, 100f, 1, 0.35625f, 0.39375f)]
    [InlineData("Beep", 100f, 0f, 1, 0.7125f, 0.7875f)]
    [InlineData("Song", 100f, 40f, 1, 0.4f, 0.4f)]
    [InlineData("Song", 0f, 40f, 1, 0.4f, 0.4f)]
    [InlineData("Beep", 100f, 100f, 0, 0f, 0f)]
    [InlineData("Song", 100f, 100f, 0, 0f, 0f)]
    public void Play_sets_the_volume_from_base_spread_and_the_right_setting(string name, float sound, float music, int multiplier, float min, float max)
    {
        using var host = Start();
        var save = SavedData.Instance!;
        (save.Sound, save.Music, save.MusicMultiplier) = (sound, music, multiplier);
        var source = Source(name);
        float low = float.MaxValue, high = float.MinValue, lowPitch = float.MaxValue, highPitch = float.MinValue;
        // Volume and pitch are drawn anew on each play, so many plays are needed for the extremes
        // to come near the ends of their intervals.
        for (var i = 0; i < 400; i++)
        {
            AudioManager.Instance!.Play(name);
            low = MathF.Min(low, source.Volume);
            high = MathF.Max(high, source.Volume);
            lowPitch = MathF.Min(lowPitch, source.Pitch);
            highPitch = MathF.Max(highPitch, source.Pitch);
        }

        Assert.InRange(low, min - 1e-6f, max + 1e-6f);
        Assert.InRange(high, min - 1e-6f, max + 1e-6f);
        // The draws really spread over the whole interval, not a fixed point inside it.
        Assert.True(high - low >= 0.9f * (max - min), $"volumes spread only over {low}..{high}");
        Assert.True(source.IsPlaying);
        if (name == "Beep")
        {
            Assert.InRange(lowPitch, 0.95f - 1e-6f, 0.96f);
            Assert.InRange(highPitch, 1.04f, 1.05f + 1e-6f);
        }
    }

    [Fact]
    public void Unknown_or_differently_cased_names_warn_and_play_nothing()
    {
        using var host = Start();
        var audio = AudioManager.Instance!;
        var before = Source("Beep").PlayCount;

        audio.Play("Nope");
        audio.Play("beep");
        audio.Stop("Gone");

        var log = host.Runtime.Log;
        foreach (var name in new[] { "Nope", "beep", "Gone" })
            Assert.True(log.Contains(LogLevel.Warning, "Sound: " + name + " not found!"), name);
        Assert.Equal(before, Source("Beep").PlayCount);
    }

    [Fact]
    public void The_first_entry_of_a_name_is_the_one_played()
    {
        using var host = Start();
        AudioManager.Instance!.Play("Beep");
        // The second Beep has volume 0.2, far below this interval, so choosing it would fail here.
        Assert.InRange(Source("Beep").Volume, 0.7125f, 0.7875f);
        Assert.Same(AudioManager.Instance.sounds[0].source, Source("Beep"));
    }

    [Fact]
    public void Playing_sounds_leaves_the_games_own_random_draws_as_they_were()
    {
        using var played = Start();
        for (var i = 0; i < 5; i++)
            AudioManager.Instance!.Play("Beep");
        // The next draw matches that of a run without sounds only if the volume and pitch spreads
        // take nothing from the game's generator.
        var afterSounds = played.Runtime.Random.Range(0, 1_000_000);
        using var silent = Start();
        Assert.Equal(silent.Runtime.Random.Range(0, 1_000_000), afterSounds);
    }

    /// <summary>
    /// The player stands at z -7. In the first case the z gap of 12 would make the distance about
    /// 32.3 if it counted, but in the plane it is 30. The second is exactly 30 as well, from 18 and
    /// 24, so the limit itself is still in range.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 5f, true)]
    [InlineData(18f, -24f, 0f, true)]
    [InlineData(30.01f, 0f, 0f, false)]
    public void Distance_play_is_cut_off_beyond_the_range_in_the_plane(float x, float y, float z, bool plays)
    {
        using var host = Start();
        Load(host, 1);
        PlayerMovement.Instance!.Transform.Position = new Vector3(0f, 0f, -7f);
        var before = Source("Beep").PlayCount;

        AudioManager.Instance!.DistancePlay("Beep", new Vector3(x, y, z), 30f);
        AudioManager.Instance.DistancePlay("Missing", new Vector3(x, y, z), 30f);

        Assert.Equal(before + (plays ? 1 : 0), Source("Beep").PlayCount);
        // Out of range is silent, even for a name the table lacks.
        Assert.Equal(plays, host.Runtime.Log.Contains(LogLevel.Warning, "Sound: Missing not found!"));
    }

    [Fact]
    public void Distance_play_uses_the_effect_setting_also_for_the_music_names()
    {
        using var host = Start();
        Load(host, 1);
        var save = SavedData.Instance!;
        (save.Sound, save.Music) = (50f, 100f);

        AudioManager.Instance!.DistancePlay("Song", PlayerMovement.Instance!.Transform.Position, 1f);

        // The base volume of 1 times the sound setting of 50% gives 0.5; the music setting would
        // have left it at 1.
        Assert.Equal(0.5f, Source("Song").Volume, 5);
    }

    [Fact]
    public void Playing_a_sound_that_is_playing_restarts_it()
    {
        using var host = Start();
        var source = Source("Loop");
        AudioManager.Instance!.Play("Loop");
        host.RunSeconds(1f);
        // One second at pitch 1.5 moves the position by about 1.5 seconds.
        Assert.True(source.PlaybackPosition > 1f, "the pitch 1.5 clip has moved on");

        AudioManager.Instance.Play("Loop");

        Assert.Equal(0f, source.PlaybackPosition);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.5f, source.Pitch);
    }

    [Fact]
    public void Update_sounds_applies_the_switch_and_the_music_setting_but_not_the_effect_setting()
    {
        using var host = Start();
        var audio = AudioManager.Instance!;
        audio.Play("Loop");
        host.Step();
        var save = SavedData.Instance!;
        (save.Sound, save.Music) = (50f, 40f);
        var plays = Source("Loop").PlayCount;

        // Must change volumes in place: the play count, the pitch and whether a source is playing
        // are compared afterwards. Loop would be at 0.25 if the sound setting of 50 were applied.
        audio.UpdateSounds();

        // A playing effect goes back to its full base level until it is played again.
        Assert.Equal(0.5f, Source("Loop").Volume, 5);
        Assert.Equal(0.4f, Source("Song").Volume, 5);
        Assert.Equal(0.4f, Source("MainMenuMusic").Volume, 5);
        Assert.Equal(plays, Source("Loop").PlayCount);
        Assert.True(Source("Loop").IsPlaying);
        Assert.False(Source("Song").IsPlaying);
        Assert.Equal(1.5f, Source("Loop").Pitch);

        save.MusicMultiplier = 0;
        audio.UpdateSounds();
        Assert.Equal(0f, Source("Loop").Volume);
        Assert.Equal(0f, Source("MainMenuMusic").Volume);
    }

    [Fact]
    public void Music_starters_switch_tracks_between_menus_and_levels_and_never_restart_a_running_one()
    {
        using var host = Start();
        Assert.True(Source("MainMenuMusic").IsPlaying);
        Assert.Equal("M", SavedData.Instance!.IsMusicOn);

        Load(host, 1);
        Assert.False(Source("MainMenuMusic").IsPlaying);
        Assert.True(Source("Song").IsPlaying);
        // The marker is "M" while menu music is on and "Nom" once a level has taken over.
        Assert.Equal("Nom", SavedMusicMarker(host));
        var songPlays = Source("Song").PlayCount;
        host.RunSeconds(0.5f);

        Load(host, 2);
        // The level's YAML does contain a Music object, so its absence shows that the starter was
        // removed at run time when the song was already playing.
        Assert.Null(host.Runtime.FindObject("Music"));
        Assert.Equal(songPlays, Source("Song").PlayCount);
        // The position carries on from the half second run before the load; a restart would have
        // put it back near 0.
        Assert.True(Source("Song").PlaybackPosition > 0.4f);

        Load(host, 0);
        Assert.False(Source("Song").IsPlaying);
        Assert.True(Source("MainMenuMusic").IsPlaying);
        Assert.Equal("M", SavedMusicMarker(host));
        var menuPlays = Source("MainMenuMusic").PlayCount;

        Load(host, 0);
        Assert.Equal(menuPlays, Source("MainMenuMusic").PlayCount);
    }

    [Fact]
    public void A_marker_left_by_a_run_that_did_not_quit_cleanly_still_starts_the_music()
    {
        using var host = Start();
        AudioManager.Instance!.Stop("MainMenuMusic");
        // The marker now claims level music while nothing is playing, so a starter that trusted
        // the marker alone would leave the level silent.
        SavedData.Instance!.IsMusicOn = "Nom";

        Load(host, 1);

        Assert.True(Source("Song").IsPlaying);
    }

    [Fact]
    public void A_second_audio_manager_removes_its_object_and_the_first_keeps_the_table()
    {
        using var host = Start();
        var first = AudioManager.Instance!;
        var sources = new List<AudioSource>();

        // Loading the menu again brings in a second Audio object beside the persistent one.
        Load(host, 0);

        Assert.Same(first, AudioManager.Instance);
        var managers = new List<AudioManager>();
        host.Runtime.FindObjectsOfType(managers);
        Assert.Single(managers);
        first.SceneObject.GetComponents(sources);
        // One source per table entry, the duplicate Beep included, and none added by the second
        // manager.
        Assert.Equal(first.sounds.Length, sources.Count);
        Assert.True(first.SceneObject.IsPersistent);
    }

    [Fact]
    public void Out_of_range_table_values_are_kept_in_range_with_a_warning()
    {
        using var content = GameContent.WithScenes("""
            objects:
              - name: GameState
                components: [SavedData]
              - name: Audio
                components:
                  - AudioManager: { sounds: [{ name: Loud, volume: 1.5, pitch: 0 }] }
            """);
        using var host = content.Start();

        var loud = AudioManager.Instance!.sounds[0];
        // Volume 1.5 comes down to 1, and pitch 0 is raised to 0.1.
        Assert.Equal(1f, loud.volume);
        Assert.Equal(0.1f, loud.pitch);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Warning, "sound 'Loud' has volume 1.5"));
    }
}
