using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Game.Player;
using Game.Tests.Hazards;

namespace Game.Tests.Story;

public sealed class CameraShowdownTests
{
    // The player floats at x 0; the tour's places are written in the test.
    private static KillScene Tour(string positions, string multipliers) => new($$"""
          - name: Controls
          - name: Target
            position: [7, 7, 7]
          - name: Tour
            components:
              - CameraShowdown:
                  Controls: "@/Controls"
                  FollowThing1: "@/Player"
                  FollowThing2: "@/Target"
                  CM: "@/Camera:FollowCamera"
                  positions: {{positions}}
                  multipliers: {{multipliers}}

        """);

    private static float Now(KillScene s) => s.Host.Runtime.Time.Time;

    private static float ControlReturns(KillScene s)
    {
        s.Host.RunUntil(() => PlayerMovement.Instance!.isAlive, 60 * 60);
        return Now(s);
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(3f, 9f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_leg_with_a_pace_of_1_or_more_takes_its_square_in_seconds_and_a_faster_one_its_pace(float pace, float legSeconds)
    {
        var m = pace.ToString(CultureInfo.InvariantCulture);
        using var s = Tour("[[0, 0], [30, 8, 4], [0, 0]]", $"[{m}, {m}]");
        var start = Now(s);
        // Three pauses of 1.5 seconds: at the start, at the place and back at the player.
        // The pace is counted in steps of a frame, so the last step can overrun a leg by a step.
        Assert.Equal(4.5f + 2f * legSeconds, ControlReturns(s) - start, 0.05f + 2f * MathF.Max(pace, 1f) * 0.02f);
    }

    [Fact]
    public void The_tour_holds_at_the_player_glides_to_each_place_and_back_with_the_controls_hidden()
    {
        using var s = Tour("[[99, 99], [30, 8, 4], [99, 99]]", "[2, 0.5]");
        var target = s.Find("Target").Transform;
        var controls = s.Find("Tour").GetComponent<Game.Story.CameraShowdown>()!.Controls!;
        var camera = s.Find("Camera").GetComponent<FollowCamera>()!;
        var start = Now(s);
        Assert.False(controls.ActiveSelf);
        Assert.False(PlayerMovement.Instance!.isAlive);
        Assert.Same(target, camera.Follow);

        var path = new List<(float T, Vector3 P)>();
        while (!PlayerMovement.Instance.isAlive && Now(s) - start < 20f)
        {
            s.Host.Step();
            path.Add((Now(s) - start, target.Position));
        }

        // The first and last places are the player's, whatever the scene says; the point never leaves z 0.
        Assert.All(path, p => Assert.Equal(0f, p.P.Z));
        var moving = path.Where((p, k) => k > 0 && p.P != path[k - 1].P).ToList();
        Assert.Equal(1.5f, moving[0].T, 0.05f);
        // About four seconds to the place, stopping a step short of it, and the way back starts from it.
        var arrival = path.First(p => p.P.X >= 29.5f);
        Assert.Equal(5.5f, arrival.T, 0.05f);
        Assert.Equal(8f * arrival.P.X / 30f, arrival.P.Y, 0.01f);
        Assert.Equal(30f, path.Max(p => p.P.X));
        // The quick way back (a pace of 0.5, one step a frame) ends one step of 4% short of the player.
        Assert.Equal(1.2f, path[^1].P.X, 0.001f);
        Assert.Equal(0.32f, path[^1].P.Y, 0.001f);
        Assert.Equal(9f, path[^1].T, 0.1f);
        Assert.True(controls.ActiveSelf);
        Assert.Same(s.Find("Player").Transform, camera.Follow);
        Assert.Null(s.Find("Tour").GetComponent<Game.Story.CameraShowdown>());
    }

    [Fact]
    public void A_player_put_elsewhere_as_the_level_starts_is_where_the_tour_starts_and_ends()
    {
        // As a reached checkpoint does, once the scene has started.
        using var s = Tour("[[0, 0], [30, 8], [0, 0]]", "[1, 1]");
        var target = s.Find("Target").Transform;
        s.Find("Player").Transform.Position = new Vector3(10f, 2f, 0f);
        s.Host.Step();
        Assert.Equal(new Vector3(10f, 2f, 0f), target.Position);

        var path = new List<Vector3>();
        while (!PlayerMovement.Instance!.isAlive)
        {
            s.Host.Step();
            path.Add(target.Position);
        }
        var first = path.FindIndex(p => p != path[0]);
        Assert.InRange(path[first].X, 10f, 10.5f);
        Assert.InRange(path[^1].X, 10f, 11f);
        Assert.InRange(path[^1].Y, 2f, 2.3f);
    }

    [Fact]
    public void A_single_place_gives_control_back_after_the_first_pause_without_moving()
    {
        using var s = Tour("[[5, 5]]", "[]");
        var start = Now(s);
        Assert.Equal(1.5f, ControlReturns(s) - start, 0.05f);
        Assert.Equal(Vector3.Zero, s.Find("Target").Transform.Position);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("Jump")]
    [InlineData("Horizontal")]
    public void Holding_a_finger_click_or_key_skips_the_tour_in_that_frame(string held)
    {
        using var s = Tour("[[0, 0], [30, 8], [0, 0]]", "[2, 2]");
        var input = s.Host.Runtime.Input;
        if (held == "pointer")
            input.Pointer.SetRaw(true, new Vector2(5f, 5f));
        else if (held == "Jump")
            input.SetButton("Jump", true);
        else
            input.SetAxis("Horizontal", 1f);
        s.Host.Step();

        Assert.True(PlayerMovement.Instance!.isAlive);
        Assert.True(s.Find("Controls").ActiveSelf);
        s.Host.RunSeconds(3f);
        Assert.Equal(Vector3.Zero, s.Find("Target").Transform.Position);
    }
}
