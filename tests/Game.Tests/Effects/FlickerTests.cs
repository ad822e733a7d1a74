using Engine.Hosting;
using Game.Effects;

namespace Game.Tests.Effects;

public sealed class FlickerTests : IDisposable
{
    // A binary fraction of a second, so that frame times add up exactly.
    private const float Dt = 1f / 1024f;

    private readonly TempContent _content = GameContent.WithScenes("""
        objects:
          - name: Lamp
            components:
              - Light2D: { OuterRadius: 4 }
              - Flicker: { Effect: "@Glow", PLight: "@:Light2D" }
            children:
              - name: Glow
        """);

    public void Dispose() => _content.Dispose();

    private static Flicker FlickerOf(HeadlessHost host) => host.Runtime.FindObjectOfType<Flicker>()!;

    private static bool IsLit(Flicker f)
    {
        // The glow goes out and comes back with the light, never on its own.
        Assert.Equal(f.PLight!.Enabled, f.Effect!.ActiveSelf);
        return f.PLight.Enabled;
    }

    /// <summary>
    /// Steps until the light has stayed on for longer than any on period of a burst; the light's state after
    /// each frame, without that steady tail.
    /// </summary>
    private static List<bool> RunUntilSteady(HeadlessHost host, Flicker f)
    {
        var states = new List<bool>();
        var onFrames = 0;
        while (onFrames * host.FrameStep <= 0.21f)
        {
            Assert.True(states.Count * host.FrameStep < 10f, "the light never settled");
            host.Step();
            var lit = IsLit(f);
            states.Add(lit);
            onFrames = lit ? onFrames + 1 : 0;
        }
        states.RemoveRange(states.Count - onFrames, onFrames);
        return states;
    }

    [Fact]
    public void A_burst_is_4_to_10_cycles_each_off_and_then_on_for_the_same_draw_of_0_1_to_0_2_seconds()
    {
        using var host = _content.Start();
        host.FrameStep = Dt;
        host.Step();
        var f = FlickerOf(host);

        f.F();
        Assert.False(IsLit(f)); // the first cycle starts at once
        var states = RunUntilSteady(host, f);

        // Frames of each run of equal states, starting with the off run that F() began; the last on run
        // merged into the steady light and was cut off.
        var runs = new List<int> { 0 };
        var lit = false;
        foreach (var s in states)
        {
            if (s != lit)
            {
                runs.Add(0);
                lit = s;
            }
            runs[^1]++;
        }
        Assert.Equal(1, runs.Count % 2);
        Assert.InRange((runs.Count + 1) / 2, 4, 10);
        for (var i = 0; i < runs.Count; i += 2)
        {
            var off = runs[i] * Dt;
            Assert.InRange(off, 0.1f, 0.2f + Dt);
            if (i + 1 < runs.Count)
                Assert.InRange(runs[i + 1] * Dt, off - Dt, off + Dt);
        }
    }

    [Fact]
    public void F_during_a_burst_starts_a_second_one_on_the_same_light_and_both_end_with_it_on()
    {
        using var host = _content.Start();
        host.FrameStep = Dt;
        host.Step();
        var f = FlickerOf(host);

        f.F();
        while (!IsLit(f))
            host.Step();
        f.F(); // the first burst has just switched the light on; the second switches it off at once
        Assert.False(IsLit(f));

        // Two bursts of at most 10 cycles of 0.4 s each, interleaved; then steady light again.
        var states = RunUntilSteady(host, f);
        Assert.InRange(states.Count * Dt, 0.2f, 8.2f);
        Assert.True(IsLit(f));
    }

    [Fact]
    public void A_burst_stands_still_while_the_game_is_frozen()
    {
        using var host = _content.Start();
        host.Step();
        var f = FlickerOf(host);
        f.F();
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(5f);
        Assert.False(IsLit(f));
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(4.5f);
        Assert.True(IsLit(f));
    }

    [Fact]
    public void The_light_decides_once_a_second_and_bursts_on_its_own_now_and_then()
    {
        using var host = _content.Start();
        var f = FlickerOf(host);
        var bursts = 0;
        var litFor = 1f;
        // 3 chances in 101 per pass: about 18 bursts in 600 passes; none, or one every few passes, is a fault.
        // A fall from a light that was on longer than any on period of a burst is a new burst.
        for (var frame = 0; frame < 600 / 0.02f; frame++)
        {
            host.Step();
            if (IsLit(f))
            {
                litFor += host.FrameStep;
                continue;
            }
            if (litFor > 0.25f)
                bursts++;
            litFor = 0f;
        }
        Assert.InRange(bursts, 4, 50);
    }

    [Fact]
    public void The_pause_menu_hides_the_first_flickers_glow_while_paused()
    {
        using var content = Menus.MenuFixture.With("""
            name: Level
            objects:
              - name: Lamp
                components:
                  - Light2D
                  - Flicker: { Effect: "@Glow", PLight: "@:Light2D" }
                children:
                  - name: Glow
              - name: Lamp2
                components:
                  - Light2D
                  - Flicker: { Effect: "@Glow", PLight: "@:Light2D" }
                children:
                  - name: Glow
              - template: templates/pause_menu
            """);
        foreach (var file in new[] { "templates/pause_menu.yaml", "animations/menu_pause.yaml", "art/menu_sprites.yaml" })
            content.CopyFromGame(file);
        using var host = Menus.MenuFixture.Open(content);
        var pause = Menus.MenuFixture.Find<Game.Menus.Pause>(host, "PauseMenu");
        var glow = Menus.MenuFixture.Object(host, "Lamp/Glow");
        Assert.Same(glow, pause.GlowObj);

        pause.pause();
        Assert.False(glow.ActiveSelf);
        Assert.True(Menus.MenuFixture.Object(host, "Lamp2/Glow").ActiveSelf);
        pause.Unpause();
        Assert.True(glow.ActiveSelf);
    }
}
