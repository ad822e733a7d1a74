/*
 * Runs the intermission between two scenes and checks its typing, its transition, the unlocking of
 * the next scene and the sound level. Start loads Boot first, sets the mixer level and then moves
 * on to the intermission, because the level on arrival decides how the sound is treated. Play
 * steps the host and turns what it sees into a list of timed changes, while the sound tests sample
 * the mixer frame by frame.
 */
using System.Globalization;
using Engine.Audio;
using Engine.Hosting;
using Game.Audio;
using Game.State;

namespace Game.Tests.Story;

public sealed class IntermissionTests : IDisposable
{
    /// <summary>
    /// Build index 0. The tests still use its saved data and audio manager in later scenes, so both
    /// must outlive a scene load.
    /// </summary>
    private static readonly string Boot = "name: Boot\nobjects:\n" + ScenePieces.GameState + ScenePieces.Audio("Typing");

    private const string Intermission = """
        name: Intermission
        objects:
          - name: Transition
            components:
              - AnimationStateMachine
              - Transition
          - name: Screen
            components:
              - Canvas
              - DialogOFChapters: { text: "@Text:UIText", group: audio/mixer, NextScene: 2, Texts: TEXTS }
            children:
              - name: Text
                components: [UIText]
        """;

    /// <summary>
    /// Set by Start and deleted in Dispose, which xUnit calls after the test method has ended and
    /// its host is closed.
    /// </summary>
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    // The intermission is build index 1 and leads to build index 2; the sound level is set before it loads.
    private HeadlessHost Start(string texts, float arrivingLevel = 0f)
    {
        _content = GameContent.WithScenes(Boot, Intermission.Replace("TEXTS", texts), "name: Next\nobjects: []\n")
            .Write("sounds/test.sfx", "Beep: sustain=0.01 decay=0.01\n")
            .Write("audio/mixer.yaml", ScenePieces.Mixer);
        var host = _content.Start();
        host.FrameStep = 1f / 60f;
        Mixer(host).SetFloat("MyExposedParam", arrivingLevel);
        host.Runtime.SceneManager.LoadScene(1);
        // Callers begin with the first frame of the intermission already run: a sound arriving at
        // -20 already reads -8 here.
        host.Step();
        return host;
    }

    private static AudioMixer Mixer(HeadlessHost host) => host.Runtime.Assets.Load<AudioMixer>("audio/mixer");

    private static float Level(HeadlessHost host)
    {
        Mixer(host).GetFloat("MyExposedParam", out var level);
        return level;
    }

    private static int Scene(HeadlessHost host) => host.Runtime.SceneManager.ActiveScene!.BuildIndex;

    // Every change of the typed text, the transition's trigger and the scene, with the game time since the load.
    private static List<string> Play(HeadlessHost host, float seconds)
    {
        var seen = new List<string>();
        var start = host.Runtime.Time.Time;
        var last = "";
        while (host.Runtime.Time.Time - start < seconds)
        {
            // The text and the transition are looked up only while the intermission is active, as
            // the next scene has neither.
            var state = Scene(host) == 1
                ? DialogeTextOrCover(host)
                : "scene " + Scene(host);
            // No state equals the initial empty string, since even a blank text reads as two
            // quotes, so the first state is logged at 0.00.
            if (state != last)
                seen.Add((host.Runtime.Time.Time - start).ToString("0.00", CultureInfo.InvariantCulture) + " " + state);
            last = state;
            host.Step();
        }
        return seen;
    }

    private static string DialogeTextOrCover(HeadlessHost host)
    {
        var text = host.Runtime.FindObject("Text")!.GetComponent<Engine.UI.UIText>()!.ShownText.ToString();
        var covering = Transition.Instance!.SceneObject.GetComponent<Engine.Animation.AnimationStateMachine>()!.IsTriggerSet("End");
        return $"'{text}'" + (covering ? " covered" : "");
    }

    [Fact]
    public void Messages_type_a_letter_every_twentieth_of_a_second_with_pauses_between_and_the_next_scene_loads_after()
    {
        using var host = Start("[ab, '', c]");
        // A message starts after 1.5 s and each letter takes 0.05 s. So ab is done at 1.60 and two
        // pauses of 1.5 s lead to 4.60; the empty message adds two more, to 7.60. After c, at
        // 7.65, one pause and one second give the cover at 10.15.
        var seen = Play(host, 12f);

        Assert.Equal(new[]
        {
            "0.00 ''",
            "1.50 'a'",
            "1.55 'ab'",
            // An empty message clears the screen and leaves it empty for two pauses.
            "4.60 ''",
            "7.60 'c'",
            "10.15 'c' covered",
            "11.15 scene 2",
        }, seen);
        Assert.Equal(3, AudioManager.Instance!.GetSource("Typing")!.PlayCount);
    }

    [Fact]
    public void With_no_message_the_transition_comes_after_a_second_and_the_next_scene_a_second_later()
    {
        using var host = Start("[]");
        Assert.Equal(new[] { "0.00 ''", "1.00 '' covered", "2.00 scene 2" }, Play(host, 3f));
    }

    [Fact]
    public void Leaving_unlocks_the_scene_after_the_intermission_as_finishing_a_level_would()
    {
        using var host = Start("[]");
        // Set before playing, so that the rise to 2, the build index of the next scene, can be
        // seen.
        SavedData.Instance!.UnlockedLevels = 1;
        Play(host, 3f);

        Assert.Equal(2, SavedData.Instance.UnlockedLevels);
    }

    [Fact]
    public void Sound_at_the_normal_level_is_left_alone()
    {
        using var host = Start("[a]");
        var levels = new HashSet<float>();
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            levels.Add(Level(host));
            host.Step();
        }
        Assert.Equal(new[] { 0f }, levels);
    }

    [Fact]
    public void Sound_that_arrives_lowered_is_muted_at_once_and_brought_back_to_normal_after_the_last_message()
    {
        using var host = Start("[a]", arrivingLevel: -20f);
        // Index k holds the level k frames after Start, so k / 60 is the time in seconds and index
        // 18 is -8 - 18 * 4 = -80.
        var levels = new List<float> { Level(host) };
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            host.Step();
            levels.Add(Level(host));
        }

        // Muting starts a tenth of the way along and steps by 4 dB a frame: -8, -12, ... -80 at the 19th step.
        Assert.Equal(-8f, levels[0], 3);
        Assert.Equal(-12f, levels[1], 3);
        Assert.Equal(-80f, levels[18], 3);
        // The message is done at 1.55 s and the sound comes back 1.5 s later from -72 in steps of 0.8 dB.
        var back = levels.FindIndex(19, v => v > -80f);
        // The search starts at index 19 because the levels on the way down are above -80 too.
        Assert.Equal(3.05f, back / 60f, 1);
        Assert.Equal(-72f, levels[back], 3);
        Assert.Equal(-71.2f, levels[back + 1], 3);
        var normal = levels.FindIndex(back, v => v == 0f);
        // From -72 to 0 in steps of 0.8 takes 90 frames. The level must reach exactly 0, or the
        // search gives -1 and the range fails.
        Assert.InRange(normal - back, 90, 92);
    }
}
