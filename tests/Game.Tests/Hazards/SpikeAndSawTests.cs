/*
 * Checks the timing and paths of three moving hazards: LongSpike, Saw and HugeSpikeSquare. Each
 * test writes the hazard's settings into a piece of level text, loads it in a KillScene and steps
 * the host, comparing positions or flags along the way. A frame step is 0.02 s, so 50 steps make
 * one second of game time. The level has already run its first frame when a test gets it, which
 * the expected start values take into account.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Game.Hazards;

namespace Game.Tests.Hazards;

public sealed class SpikeAndSawTests
{
    /// <summary>
    /// Stub has the same settings as Spike but no polygon collider, so the two can be compared at
    /// every moment of the timeline.
    /// </summary>
    private const string Spike = """
          - name: Spike
            position: [0, 20]
            components:
              - AnimationStateMachine
              - PolygonCollider: { IsTrigger: true, Points: [[-0.5, 0], [0.5, 0], [0, 2]] }
              - LongSpike: { firstDelay: 1, ContinuousDelay: 2, animator: "@:AnimationStateMachine" }
          - name: Stub
            position: [5, 20]
            components:
              - AnimationStateMachine
              - LongSpike: { firstDelay: 1, ContinuousDelay: 2, animator: "@:AnimationStateMachine" }

        """;

    /// <summary>
    /// With these delays the spike goes out at 1 s, turns deadly about 0.65 s later, stays so for 2
    /// s and goes in at about 3.65 s. It is out again 1 s after that, at 4.65 s, and deadly again
    /// from about 5.3 s.
    /// </summary>
    [Fact]
    public void A_spike_thrusts_after_its_first_delay_and_is_deadly_only_while_fully_out()
    {
        using var scene = new KillScene(Spike);
        // The spike started in the level's first frame, one frame step ago.
        var start = scene.Now - scene.Host.FrameStep;
        var spike = scene.Find("Spike");
        var animator = spike.GetComponent<AnimationStateMachine>()!;
        var collider = spike.GetComponent<PolygonCollider>()!;
        var stub = scene.Find("Stub").GetComponent<AnimationStateMachine>()!;

        // time after the start -> "WentOut", collider on; each pair one frame either side of a change.
        (float At, bool Out, bool Deadly)[] timeline =
        [
            (0.98f, false, false), (1.02f, true, false),
            (1.63f, true, false), (1.67f, true, true),
            (3.63f, true, true), (3.67f, false, false),
            (4.63f, false, false), (4.67f, true, false),
            (5.33f, true, true),
        ];
        foreach (var (at, wentOut, deadly) in timeline)
        {
            // RunTo only moves forward, so the timeline has to stay in ascending order; an earlier
            // time would run nothing and check the wrong moment.
            scene.RunTo(start + at);
            Assert.True(wentOut == animator.GetBool("WentOut"), $"WentOut at {at} s");
            Assert.True(deadly == collider.Enabled, $"collider at {at} s");
            // A spike without a polygon collider keeps the same rhythm on its animation alone.
            Assert.Equal(wentOut, stub.GetBool("WentOut"));
        }
        // The flag marks the missing collider, and the log check shows that the spike went on
        // without reporting an error.
        Assert.True(scene.Find("Stub").GetComponent<LongSpike>()!.nullexception);
        Assert.DoesNotContain(scene.Host.Runtime.Log.Entries, e => e.Message.Contains("LongSpike"));
    }

    /// <summary>
    /// The two dollar signs make only double braces insert a value, so the single braces stay as
    /// YAML. The blade's depth of 3 is there to show that the saw sets it to 0.
    /// </summary>
    private static string SawAt(float x, float startFloat, float endFloat, float speed) => $$"""
          - name: Track
            components:
              - Saw: { StartFloat: {{startFloat}}, EndFloat: {{endFloat}}, Speed: {{speed}}, SawObj: "@Blade" }
            children:
              - name: Blade
                position: [{{x}}, 20, 3]

        """;

    /// <summary>
    /// The bounds are offsets from the blade's placed x of 10: StartFloat 2 and EndFloat 3 give 8
    /// and 13. The last row starts with a negative speed, so the saw leaves its left bound in the
    /// wrong direction first.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0.1f, 10f)]
    [InlineData(2f, 3f, 0.25f, 8f)]
    [InlineData(0f, 5f, -0.1f, 10f)]
    public void A_saw_starts_at_its_left_bound_and_shuttles_turning_up_to_one_step_past_each_bound(
        float startFloat, float endFloat, float speed, float startX)
    {
        using var scene = new KillScene(SawAt(10f, startFloat, endFloat, speed));
        var saw = scene.Find("Track").GetComponent<Saw>()!;
        var blade = scene.Find("Blade").Transform;
        var step = MathF.Abs(speed);
        Assert.Equal(startX, saw.Start, 4);
        Assert.Equal(10f + endFloat, saw.Finish, 4);

        // One physics step has run since the saw was put on its left bound; moving left, that step took it
        // past the bound, and the next one turns it.
        Assert.Equal(startX + speed, blade.Position.X, 3);
        Assert.Equal(0f, blade.Position.Z);
        scene.Host.Step();
        // At speed 0.1 the blade goes 10, 10.1, 10.2; at -0.1 it goes 10, 9.9 and, once turned,
        // back to 10.
        Assert.Equal(speed > 0 ? startX + 2 * step : startX, blade.Position.X, 3);
        var xs = new List<float>();
        // A crossing of 5 units takes 50 steps at 0.1 and 20 at 0.25, so 400 steps hold several
        // round trips in every row.
        for (var i = 0; i < 400; i++)
        {
            scene.Host.Step();
            xs.Add(blade.Position.X);
        }

        Assert.InRange(xs.Min(), saw.Start - step - 1e-3f, saw.Start);
        Assert.InRange(xs.Max(), saw.Finish - 1e-3f, saw.Finish + step);
        // Back and forth more than once in 8 seconds.
        Assert.True(xs.Count(x => x > saw.Finish - step) >= 2 && xs.Count(x => x < saw.Start + step) >= 2);
    }

    /// <summary>
    /// All the points are listed in goToPoints whatever goToCount is, so a smaller count shows that
    /// the extra ones are left out. StartPos 0 and 2 put the blocks on opposite corners of the
    /// four-point square.
    /// </summary>
    private static string Loop(int goToCount, int points = 4) => $$"""
          - name: Loop
            components:
              - HugeSpikeSquare:
                  Speed: 0.5
                  GoToCount: {{goToCount}}
                  goToPoints: [{{string.Join(", ", Enumerable.Range(0, points).Select(i => $"\"@P{i}\""))}}]
                  blocks:
                    - { Block: "@A", StartPos: 0 }
                    - { Block: "@B", StartPos: 2 }
            children:
              - { name: P0, position: [0, 0] }
              - { name: P1, position: [4, 0] }
              - { name: P2, position: [4, 4] }
              - { name: P3, position: [0, 4] }
              - { name: A }
              - { name: B }

        """;

    [Fact]
    public void Blocks_travel_the_loop_in_step_on_opposite_sides_and_come_back_to_the_first_point()
    {
        using var scene = new KillScene(Loop(4));
        var a = scene.Find("A").Transform;
        var b = scene.Find("B").Transform;
        var square = scene.Find("Loop").GetComponent<HugeSpikeSquare>()!;
        var corners = new List<int>();
        var centre = new Vector2(2, 2);

        // 410 frames are 8.2 s, just enough to see the block begin its second round after four
        // legs of 2 s.
        for (var i = 0; i < 8 * 50 + 10; i++)
        {
            scene.Host.Step();
            // Opposite corners of the loop, so the pair is always centred on the square.
            Assert.True(Vector2.Distance((a.Position2 + b.Position2) * 0.5f, centre) < 0.01f, $"frame {i}");
            // Count holds its value for a whole leg, so only changes are recorded and the list
            // becomes the order of the points.
            var count = square.blocks[0].Count;
            if (corners.Count == 0 || corners[^1] != count)
                corners.Add(count);
        }

        // Each leg of 1 / 0.5 = 2 s: four legs and back to point 0 in about 8 s.
        Assert.Equal([0, 1, 2, 3, 0], corners.Take(5));
    }

    [Fact]
    public void A_loop_uses_only_its_first_GoToCount_points()
    {
        using var scene = new KillScene(Loop(3));
        var square = scene.Find("Loop").GetComponent<HugeSpikeSquare>()!;
        var visited = new HashSet<int>();
        // Ten seconds cover more than one round of three 2 s legs, so a fourth point in use would
        // have shown up as Count 3.
        for (var i = 0; i < 10 * 50; i++)
        {
            scene.Host.Step();
            visited.Add(square.blocks[0].Count);
            Assert.True(scene.Find("A").Transform.Position.Y < 4.001f);
        }

        // A HashSet promises no order, so the values are sorted before they are compared.
        Assert.Equal([0, 1, 2], visited.Order());
    }
}
