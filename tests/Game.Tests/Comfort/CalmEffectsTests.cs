/*
 * Runs one scene holding a screen glitch, a flickering lamp, error windows and a typing console,
 * with the comfort settings set at the start of each test. The first test counts frames of harsh
 * and of softened effects over a simulated minute, and expects only one of the two kinds to turn
 * up. The second records the texts the console shows while it types. Both reach the game through
 * static instances, so a host must be running before they are used.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Comfort;
using Game.Effects;
using Game.Story;

namespace Game.Tests.Comfort;

/// <summary>Reduce flashing as the game's own effects obey it, and the text speed of typed texts.</summary>
public sealed class CalmEffectsTests : IDisposable
{
    /// <summary>
    /// The lamp's 0.8 is the resting intensity that the dim count and the final check compare with,
    /// so change those numbers together.
    /// </summary>
    private const string Scene = """
        name: Effects
        objects:
          - name: Screen
            components:
              - Glitch: { GlitchMaterial: materials/glitch, Offset: 2.6, GlitchSpeed: 12, Frequency: 7, Effect: "@/Effect" }
              - Glitches
          - name: Effect
            active: false
            components:
              - ScreenEffect: { Material: materials/glitch }
          - name: Lamp
            components:
              - Light2D: { Intensity: 0.8 }
              - Flicker: { Effect: "@Glow", PLight: "@:Light2D" }
            children:
              - name: Glow
          - name: Console
            components:
              - AnimationStateMachine
              - Command: { text: "@Line:UIText" }
            children:
              - name: Line
                components: [UIText]
          - name: Windows
            components:
              - Canvas
              - Errors: { ErrorWindow: templates/window, ErrorCanvas: "@:Canvas", messages: [oops] }
        """;

    private readonly TempContent _content = GameContent.WithScenes(Scene)
        .Write("materials/glitch.yaml", "shader: glitch\nfloats:\n  Vector1_F0A8B561: 0\n  Vector1_E17C0BB2: 0\n  Vector1_B002A446: 0\n")
        .Write("templates/window.yaml", "name: Window\ncomponents:\n  - UIRect: { Size: [300, 116] }\n  - UIImage\nchildren:\n  - name: Text\n    components: [UIText]\n");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The settings are changed after the host is up, since PlayerComfort.Instance belongs to the
    /// running game. Save follows because it also passes the new values on to the engine, besides
    /// writing them.
    /// </summary>
    private HeadlessHost Start(bool reduceFlashing, TextSpeed textSpeed = TextSpeed.Normal)
    {
        var host = ComfortRun.Start(_content);
        PlayerComfort.Instance.Settings.reduceFlashing = reduceFlashing;
        PlayerComfort.Instance.Settings.textSpeed = textSpeed;
        PlayerComfort.Instance.Save();
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flashing_never_shows_a_glitch_frame_a_dark_lamp_or_a_window_popping_up(bool reduce)
    {
        using var host = Start(reduce);
        var list = new RenderList();
        var flicker = host.Runtime.FindObjectOfType<Flicker>()!;
        var (glitchFrames, tintFrames, darkFrames, dimFrames, poppedWindows) = (0, 0, 0, 0, 0);
        var seenWindows = new HashSet<SceneObject>();
        // 3600 steps of 1/60 s make one minute. A glitch and a flicker are forced at frame 0 and
        // again at each 300th frame, twelve times in all, so the counts do not hang on chance
        // alone.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            if (frame % 300 == 0)
            {
                Glitch.Instance!.PlayGlitch(0.6f);
                flicker.F();
            }
            host.Step();
            list.Collect(host.Runtime);
            glitchFrames += list.Effects.Count > 0 ? 1 : 0;
            tintFrames += list.CalmTint.A > 0f ? 1 : 0;
            darkFrames += !flicker.PLight!.Enabled || !flicker.Effect!.ActiveSelf ? 1 : 0;
            dimFrames += flicker.PLight!.Intensity < 0.8f ? 1 : 0;
            // Add returns true only at the first sight of a window, so each is judged on the frame
            // it appears. One without a CanvasGroup, or with an alpha of 0.2 or more, counts as
            // popping up; one at 0.1 is fading in.
            foreach (var window in host.Runtime.FindObject("Windows")!.Transform.Children)
                if (seenWindows.Add(window.SceneObject) && window.SceneObject.GetComponent<CanvasGroup>() is not { Alpha: < 0.2f })
                    poppedWindows++;
        }
        Assert.True(seenWindows.Count > 0, "no error window came up");
        if (reduce)
        {
            // Calm mode must have replaced the effects and not merely dropped them, hence the
            // check that tint and dim frames did occur.
            Assert.Equal((0, 0, 0), (glitchFrames, darkFrames, poppedWindows));
            Assert.True(tintFrames > 0 && dimFrames > 0, $"tint frames {tintFrames}, dim frames {dimFrames}");
        }
        else
        {
            Assert.True(glitchFrames > 0 && darkFrames > 0 && poppedWindows > 0);
            Assert.Equal((0, 0), (tintFrames, dimFrames));
        }
        // Five seconds after the last forced flicker the lamp must be back at its own brightness
        // in both modes.
        Assert.Equal(0.8f, flicker.PLight!.Intensity);
    }

    [Theory]
    [InlineData(TextSpeed.Normal, "a,ab,abc,abcd,abcde")]
    [InlineData(TextSpeed.Fast, "ab,abcd,abcde")]
    [InlineData(TextSpeed.Instant, "abcde")]
    public void The_console_types_at_the_players_text_speed(TextSpeed speed, string frames)
    {
        using var host = Start(false, speed);
        var text = host.Runtime.FindObject("Console")!.GetComponentInChildren<UIText>()!;
        // The same call gives five texts at Normal, three at Fast (two letters a step, then the
        // odd one) and one at Instant.
        Command.Instance!.GoOut("abcde", 1f);
        var seen = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Read before the step, so the first entry is what GoOut itself already put up. An
            // empty text there would show as a leading comma in the joined string.
            var shown = text.ShownText.ToString();
            if (seen.Count == 0 || seen[^1] != shown)
                seen.Add(shown);
            host.Step();
        }
        Assert.Equal(frames, string.Join(",", seen));
    }
}
