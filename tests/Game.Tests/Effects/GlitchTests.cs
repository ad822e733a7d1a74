/*
 * Checks the screen glitch, the component that sets it off at random, and the colour shifter.
 * Start writes a scene and its material, adds any extra objects a test needs, and runs at 60
 * frames per second. The glitch is seen through the static Glitch.Instance: its effect object is
 * active while it is on, and its material holds the component's settings, which go back to zero on
 * closing. Tests mix game time and real time on purpose, since the closes follow one and the
 * random checks the other.
 */
using Engine.Hosting;
using Engine.UI;
using Game.Effects;

namespace Game.Tests.Effects;

public sealed class GlitchTests : IDisposable
{
    /// <summary>
    /// The order matters: Values returns the floats in this order, and the tests expect Offset,
    /// GlitchSpeed and Frequency there.
    /// </summary>
    private static readonly string[] Properties = ["Vector1_F0A8B561", "Vector1_E17C0BB2", "Vector1_B002A446"];

    /// <summary>
    /// The odd-looking holes put literal braces into the interpolated text. The extra text is
    /// inserted at column zero, so it must bring its own two-space indentation to join the objects
    /// list.
    /// </summary>
    private static string Scene(string extra = "") => $"""
        name: Glitchy
        objects:
          - name: Screen
            components:
              - Glitch: {"{"} GlitchMaterial: materials/glitch, Offset: 0.4, GlitchSpeed: 3, Frequency: 7, Effect: "@/Effect" {"}"}
          - name: Effect
            active: false
        {extra}
        """;

    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    /// <summary>
    /// Call it once per test, before anything reads Glitch.Instance; _content keeps one content
    /// folder for Dispose to remove.
    /// </summary>
    private HeadlessHost Start(string extra = "")
    {
        _content = GameContent.WithScenes(Scene(extra)).Write("materials/glitch.yaml", "floats:\n  Vector1_F0A8B561: 0\n");
        var host = _content.Start();
        host.FrameStep = 1f / 60f;
        return host;
    }

    private static bool IsOn => Glitch.Instance!.Effect!.ActiveSelf;

    private static float[] Values()
    {
        var m = Glitch.Instance!.GlitchMaterial!;
        return Array.ConvertAll(Properties, m.GetFloat);
    }

    [Fact]
    public void Each_call_closes_on_its_own_real_time_even_while_the_game_is_frozen()
    {
        using var host = Start();
        host.Runtime.Time.TimeScale = 0f;
        var glitch = Glitch.Instance!;

        glitch.PlayGlitch(2.5f);
        Assert.True(IsOn);
        Assert.Equal(new[] { 0.4f, 3f, 7f }, Values());
        host.RunFrames(60);
        glitch.PlayGlitch(0.3f); // 1 s
        host.RunFrames(17);
        Assert.True(IsOn);
        host.RunFrames(3); // past 1.3 s: the short glitch's close ends both
        Assert.False(IsOn);
        Assert.Equal(new[] { 0f, 0f, 0f }, Values());

        // The glitch is off, but the first call's close is still pending. Counted from the start,
        // the next checks fall at 148 frames, 2.47 s, and at 151 frames, 2.52 s.
        host.RunFrames(40);
        glitch.PlayGlitch(5f); // 2 s
        host.RunFrames(28);
        Assert.True(IsOn);
        host.RunFrames(3); // past 2.5 s: the first call's close cuts the newest glitch too
        Assert.False(IsOn);
        Assert.Equal(new[] { 0f, 0f, 0f }, Values());
    }

    [Fact]
    public void Zero_close_time_shows_the_glitch_until_the_next_frame()
    {
        using var host = Start();
        Glitch.Instance!.PlayGlitch(0f);
        Assert.True(IsOn);
        host.Step();
        Assert.False(IsOn);
    }

    [Fact]
    public void Random_glitches_wait_three_game_seconds_then_keep_four_between_them()
    {
        using var host = Start("  - name: Random\n    components: [Glitches]\n");
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(10f);
        Assert.False(IsOn); // the checks count game time
        host.Runtime.Time.TimeScale = 1f;

        var starts = new List<float>();
        var lengths = new List<float>();
        var wasOn = false;
        var onSince = 0f;
        // Game time stood still during the frozen ten seconds, so the loop covers the whole 130 s
        // from the start of the game clock.
        while (host.Runtime.Time.Time < 130f)
        {
            host.Step();
            var time = host.Runtime.Time;
            if (IsOn && !wasOn)
            {
                // Starts are kept in game time, which the waits count, and lengths in real time,
                // which the closes count.
                starts.Add(time.Time);
                onSince = time.UnscaledTime;
            }
            // A glitch still showing when the loop ends adds a start but no length.
            if (!IsOn && wasOn)
                lengths.Add(time.UnscaledTime - onSince);
            wasOn = IsOn;
        }

        Assert.True(starts.Count >= 3, $"only {starts.Count} random glitches in two minutes");
        Assert.True(starts[0] >= 3f - 0.02f, $"first glitch at {starts[0]} s");
        // The slack of 0.02 s is a little more than one frame of 1/60 s.
        for (var i = 1; i < starts.Count; i++)
            Assert.True(starts[i] - starts[i - 1] >= 4f - 0.02f, $"glitches at {starts[i - 1]} s and {starts[i]} s");
        Assert.All(lengths, l => Assert.InRange(l, 0.2f - 0.02f, 0.6f + 0.02f));
    }

    [Fact]
    public void Glitcherr_fires_during_the_cool_down_and_the_earlier_restart_still_ends_it_on_time()
    {
        using var host = Start("  - name: Random\n    components: [Glitches]\n");
        host.FrameStep = 1f / 64f; // exact frame times, so the checks and the restarts fall on whole seconds
        host.Step();
        var glitches = host.Runtime.FindObject("Random")!.GetComponent<Glitches>()!;
        Assert.False(glitches.dewIt);

        host.RunSeconds(0.5f);
        glitches.Glitcherr();
        Assert.True(IsOn);
        // The flag was false before the call and stays false, so a direct call neither needs it
        // nor sets it.
        Assert.False(glitches.dewIt);

        // 3.25 s after the start: the start-up restart has come; the one this call asked for is due at 4.5 s.
        host.RunSeconds(2.75f);
        Assert.True(glitches.dewIt);
    }

    [Fact]
    public void Colour_shifter_runs_seven_one_second_phases_red_blue_red_green_blue_red_blue_once()
    {
        using var host = Start("  - name: Title\n    components: [UIText, ColorShifter]\n");
        var text = host.Runtime.FindObject("Title")!.GetComponent<UIText>()!;
        var shown = new List<char>();
        var frames = 0;
        var last = text.Color;
        // 600 frames are 10 s, about three more than the seven phases need, so a second round
        // would show up in the sequence and in the last change.
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            var c = text.Color;
            Assert.Equal(1f, c.A);
            // Ends up as the number, counted from one, of the last frame that changed the colour.
            // The range below, 418 to 428, allows each phase 60 or 61 frames.
            if (c != last)
                frames = i + 1;
            last = c;
            // What the screen shows: a channel at 1 or more is at full intensity.
            var seen = c.R >= 1f ? 'R' : c.G >= 1f ? 'G' : c.B >= 1f ? 'B' : '-';
            // Repeats of the same letter and frames with no full channel are skipped, so each
            // phase adds one letter however long it lasts.
            if (seen != '-' && (shown.Count == 0 || shown[^1] != seen))
                shown.Add(seen);
        }
        Assert.Equal("RBRGBRB", new string(shown.ToArray()));
        Assert.InRange(frames, 7 * 60 - 2, 7 * 61 + 1);
        // The limit is 2 % of 255, or 5.1, and not of 1: the channel can still look full on screen
        // when the last phase ends.
        Assert.True(text.Color.B < 255f * 0.02f, "the last phase ends near the bottom of its fall");
    }
}
