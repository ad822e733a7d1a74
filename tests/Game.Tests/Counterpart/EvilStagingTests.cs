/*
 * Tests the two trigger zones that stage the counterpart, and the lamps that flicker around it.
 * The zone tests build a CounterpartScene from YAML fragments, report an entry by object names
 * with Enter, then advance the host and compare sounds, volume, glitch and position with a
 * timetable counted from that entry. The lamp tests load the Lamp scene into a host of their own
 * and step it frame by frame. They read the light through IsLit, which also checks its companion
 * object on each reading.
 */
using System.Numerics;
using Game.Counterpart;

namespace Game.Tests.Counterpart;

public sealed class EvilStagingTests
{
    private const string Spawner = """
          - name: Spawner
            position: [100, 6]
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 4] }
              - EvilSpawner

        """;

    private const string Transport = """
          - name: Transport
            position: [40, 3]
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 4] }
              - EvilTransport

        """;

    [Fact]
    public void The_arrival_shocks_at_once_and_brings_the_counterpart_in_beside_where_the_player_is_after_the_delay()
    {
        // The player starts at the zone's x of 100, so the later move to 110 makes its position at
        // entry differ from its position at the arrival.
        using var scene = new CounterpartScene(Spawner, player: new Vector2(100f, 5f));
        var entered = scene.Now;
        scene.Enter("Spawner", "Player");

        Assert.Equal(1, CounterpartScene.Plays("Fall"));
        Assert.Equal(1, CounterpartScene.Plays("Impact"));
        Assert.True(scene.Glitching);
        Assert.InRange(scene.Shake, 29f, 30f);
        // The full dip is -80, so a first step of -8 is a tenth of the way down.
        Assert.Equal(-8f, scene.Volume); // the dip's first step comes at once
        Assert.False(scene.Evil.SceneObject.ActiveSelf);

        // The player runs on and comes back into the zone while the counterpart is on its way.
        scene.Host.RunSeconds(1f);
        scene.Player.Transform.Position = new Vector3(110f, 5f, 0f);
        scene.Enter("Spawner", "Player");
        // The limit counts frames. One second has already run, so only about 0.7 s of the delay is
        // left to wait for.
        Assert.True(scene.Host.RunUntil(() => scene.Evil.SceneObject.ActiveSelf, 60));

        // The delay is counted from the first entry. Had the second entry, a second later,
        // restarted it, the arrival would come at about 2.7 s. The upper bound leaves room for the
        // frame in which the wait ends.
        Assert.InRange(scene.Now - entered, 1.7f, 1.721f);
        // The expected x is 7.5 to the left of the player's new x of 110, where the player's x at
        // entry, 100, would give 92.5 by the same distance.
        Assert.Equal(new Vector3(102.5f, 6f, 0f), scene.Evil.Transform.Position);
        // Still one play after two entries: the second entry did not start the sequence again.
        Assert.Equal(1, CounterpartScene.Plays("Fall"));
        // The zone's removal is looked for one frame after the arrival, not in the same frame.
        scene.Host.Step();
        Assert.Null(scene.Runtime.FindObject("Spawner"));

        Assert.Equal(-80f, scene.Volume);
        // The clock stands near 1.74 s here. The waits that follow bring it to about 2.14, 2.29,
        // 2.79 and 3.29 s, one reading on each side of the 2.2 s close and of the 3 s end of the
        // dip.
        scene.Host.RunSeconds(0.4f);
        Assert.True(scene.Glitching);
        scene.Host.RunSeconds(0.15f);
        Assert.False(scene.Glitching); // closed 2.2 s after the entry
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(-80f, scene.Volume); // held down until 3 s after the entry, then back up in ten steps
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(0f, scene.Volume);
    }

    [Fact]
    public void A_transport_moves_the_counterpart_at_most_once_every_three_seconds_and_leaves_a_hidden_one_hidden()
    {
        using var scene = new CounterpartScene(Transport);
        var evil = scene.Evil.Transform;

        scene.Enter("Transport", "Player");
        Assert.Equal(new Vector3(35f, 3f, 0f), evil.Position);
        // The position changes while the object is inactive, so moving the counterpart must not
        // also show it.
        Assert.False(evil.SceneObject.ActiveSelf);
        Assert.Equal(1, CounterpartScene.Plays("Glitched"));

        // Zero serves as a marker: if the position is still zero after the next entry, that entry
        // moved nothing.
        evil.Position = Vector3.Zero;
        scene.Host.RunSeconds(2.9f);
        scene.Enter("Transport", "Player");
        Assert.Equal(Vector3.Zero, evil.Position);

        // This makes 3.05 s since the first entry but only 0.15 s since the ignored one, so the
        // move below also shows that a refused entry does not restart the three seconds.
        scene.Host.RunSeconds(0.15f);
        scene.Enter("Transport", "Player");
        Assert.Equal(new Vector3(35f, 3f, 0f), evil.Position);
        Assert.Equal(2, CounterpartScene.Plays("Glitched"));
    }

    [Theory]
    [InlineData("Spawner")]
    [InlineData("Transport")]
    public void Nothing_but_the_player_sets_the_zones_off(string zone)
    {
        using var scene = new CounterpartScene(Spawner + Transport);
        scene.Enter(zone, "Floor");
        // Two seconds is longer than the spawner's delay of about 1.7 s, so a wrongly started
        // arrival would have shown itself by now.
        scene.Host.RunSeconds(2f);

        Assert.Equal(Vector3.Zero, scene.Evil.Transform.Position);
        Assert.False(scene.Evil.SceneObject.ActiveSelf);
        Assert.Equal(0, CounterpartScene.Plays("Fall") + CounterpartScene.Plays("Glitched"));
        // A spawner that has fired removes itself, so finding the zone still there is further
        // evidence that it did not fire.
        Assert.NotNull(scene.Runtime.FindObject(zone));
    }

    private const string Lamp = """
        objects:
          - name: Lamp
            components:
              - Light2D: { OuterRadius: 4 }
              - EvilEffect: { light2d: "@:Light2D", LightMap: "@Glow" }
            children:
              - name: Glow
        """;

    // A binary fraction of a second, so that frame times add up exactly.
    private const float Dt = 1f / 128f;

    private static bool IsLit(EvilEffect e)
    {
        // The companion object goes out and comes back with the light, never on its own.
        Assert.Equal(e.light2d!.Enabled, e.LightMap!.ActiveSelf);
        return e.light2d.Enabled;
    }

    [Fact]
    public void A_flicker_is_4_to_10_cycles_each_off_and_on_for_the_same_draw_and_ends_with_the_light_on()
    {
        using var content = GameContent.WithScenes(Lamp);
        // The fixed seed makes the random draws repeat, so each run of the test measures the same
        // flicker.
        using var host = content.Start(new Engine.Hosting.HostOptions { Seed = 7 });
        host.FrameStep = Dt;
        var effect = host.Runtime.FindObjectOfType<EvilEffect>()!;
        Assert.True(host.RunUntil(() => !IsLit(effect), 300 * 128), "no flicker in five minutes");

        // Frames of each run of equal states from the first off run on, until the light has stayed on longer
        // than any on period of a flicker; the last on run merges into that steady light and is dropped.
        var runs = new List<int> { 1 };
        var lit = false;
        // An off run can't end the loop, whatever its length. An on period of 0.2 s is at most 26
        // frames here, while 0.21 s is passed only at 27, so a gap inside the flicker is not taken
        // for the steady light.
        while (!lit || runs[^1] * Dt <= 0.21f)
        {
            host.Step();
            if (IsLit(effect) != lit)
            {
                lit = !lit;
                runs.Add(0);
            }
            runs[^1]++;
        }
        runs.RemoveAt(runs.Count - 1);

        // With the last on run dropped, n cycles leave 2n - 1 runs, beginning and ending with off.
        // Seven runs, for example, are (7 + 1) / 2 = 4 cycles.
        Assert.InRange((runs.Count + 1) / 2, 4, 10);
        for (var i = 0; i < runs.Count; i += 2)
        {
            // Even indexes hold off runs, and the entry after each is the on run of the same
            // cycle. Both come from one draw, so they may differ by no more than the frame lost or
            // gained in rounding.
            Assert.InRange(runs[i] * Dt, 0.1f - Dt, 0.2f + Dt);
            if (i + 1 < runs.Count)
                Assert.InRange(runs[i + 1], runs[i] - 1, runs[i] + 1);
        }
    }

    [Fact]
    public void While_flashing_is_reduced_a_flicker_only_dims_the_light_and_brings_it_back()
    {
        using var content = GameContent.WithScenes(Lamp);
        using var host = content.Start(new Engine.Hosting.HostOptions { Seed = 7 });
        host.Runtime.Comfort.ReduceFlashing = true;
        var effect = host.Runtime.FindObjectOfType<EvilEffect>()!;
        var full = effect.light2d!.Intensity;
        var dimmest = full;
        // Runs until the light has dimmed at least once and is back at full strength. The frame
        // limit ends the wait if no flicker comes, and dimmest then still equals full and fails
        // the range check below.
        for (var frame = 0; frame < 300 * 60 && (dimmest == full || effect.light2d.Intensity != full); frame++)
        {
            host.Step();
            Assert.True(IsLit(effect), "the light went out while flashing is reduced");
            dimmest = MathF.Min(dimmest, effect.light2d.Intensity);
        }

        Assert.InRange(dimmest, full * 0.5f - 0.01f, full * 0.9f);
        Assert.Equal(full, effect.light2d.Intensity);
    }

    [Fact]
    public void The_lights_decide_once_a_second_and_flicker_now_and_then()
    {
        using var content = GameContent.WithScenes(Lamp);
        using var host = content.Start();
        var effect = host.Runtime.FindObjectOfType<EvilEffect>()!;
        var flickers = 0;
        // Starting above the 0.25 s threshold lets a flicker count even if the light is dark on
        // the first frame.
        var litFor = 1f;
        // 3 chances in 101 a second: about 18 flickers in 600 s; none, or one every few seconds, is a fault.
        for (var frame = 0; frame < 600 / 0.02f; frame++)
        {
            host.Step();
            if (IsLit(effect))
            {
                litFor += host.FrameStep;
                continue;
            }
            // On periods inside a flicker last about 0.2 s at most, so darkness after more than
            // 0.25 s of light marks a new flicker and not the next cycle of the same one.
            if (litFor > 0.25f)
                flickers++;
            litFor = 0f;
        }
        Assert.InRange(flickers, 4, 50);
    }
}
