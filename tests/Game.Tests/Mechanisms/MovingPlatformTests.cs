using System.Numerics;
using Engine.Physics;
using Game.Mechanisms;
using Game.Player;
using Game.Tests.Hazards;

namespace Game.Tests.Mechanisms;

public sealed class MovingPlatformTests
{
    private static string Platform(string name, string kind, Vector2 at, string fields) => $$"""
          - name: {{name}}
            position: [{{at.X}}, {{at.Y}}]
            components:
              - RigidBody: { BodyType: Kinematic }
              - BoxCollider: { Size: [3, 0.5] }
              - {{kind}}: { layerMask: 1, {{fields}} }

        """;

    public static TheoryData<string, string, Vector2, Vector2, Vector2> Shuttles() => new()
    {
        // kind and fields (placed at 20, 30) -> the first step, and the range of x and y over 20 s
        // (a range's upper end of NaN: drifting for ever)
        { "MovingPlatform", "dir: [0.05, 0, 0]", new(-0.05f, 0f), new(16f, 20f), new(30f, 30f) },
        { "MovingPlatform", "dir: [0.05, 0, 0], moveable: 2, moveableLeft: 1", new(0.05f, 0f), new(19f, 22f), new(30f, 30f) },
        // Placed on its right bound heading left: it sets off at once instead of trembling on the bound.
        { "MovingPlatform", "dir: [-0.05, 0, 0]", new(-0.05f, 0f), new(16f, 20f), new(30f, 30f) },
        { "MovingPlatform", "dir: [0.05, 0.01, 0]", new(-0.05f, 0.01f), new(16f, 20f), new(30f, float.NaN) },
        { "MovingPlatformY", "dir: [0, 0.05, 0]", new(0f, -0.05f), new(20f, 20f), new(26f, 30f) },
        { "MovingPlatformY", "dir: [0, 0.05, 0], Up: 3, Down: 0", new(0f, 0.05f), new(20f, 20f), new(30f, 33f) },
        { "MovingPlatformY", "dir: [0.02, -0.05, 0], Down: 2", new(0.02f, -0.05f), new(20f, float.NaN), new(28f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Shuttles))]
    public void A_platform_shuttles_between_its_bounds_and_drifts_for_ever_along_the_other_axis(
        string kind, string fields, Vector2 firstStep, Vector2 xRange, Vector2 yRange)
    {
        using var scene = new KillScene(Platform("Lift", kind, new Vector2(20, 30), fields), playerX: -50f);
        var lift = scene.Find("Lift").Transform;
        // One physics step has run since the level was made.
        Assert.Equal(20f + firstStep.X, lift.Position.X, 3);
        Assert.Equal(30f + firstStep.Y, lift.Position.Y, 3);

        var min = lift.Position2;
        var max = lift.Position2;
        for (var i = 0; i < 1000; i++)
        {
            scene.Host.Step();
            min = Vector2.Min(min, lift.Position2);
            max = Vector2.Max(max, lift.Position2);
        }

        AssertRange(xRange, min.X, max.X, 20f + firstStep.X * 1001);
        AssertRange(yRange, min.Y, max.Y, 30f + firstStep.Y * 1001);
    }

    // A bound may be passed by up to one step (0.05) before the platform comes back.
    private static void AssertRange(Vector2 range, float min, float max, float drifted)
    {
        if (float.IsNaN(range.Y))
        {
            Assert.Equal(drifted, max, 1);
            return;
        }
        Assert.InRange(min, range.X - 0.051f, range.X + 0.001f);
        Assert.InRange(max, range.Y - 0.001f, range.Y + 0.051f);
    }

    [Fact]
    public void The_player_rides_as_the_platforms_child_and_is_let_go_the_step_it_jumps_off()
    {
        using var scene = new KillScene(Platform("Lift", "MovingPlatform", new Vector2(0, -1.5f), "dir: [0.05, 0, 0], moveable: 0, moveableLeft: 8"),
            playerGravity: 3f);
        var player = PlayerMovement.Instance!.Transform;
        var lift = scene.Find("Lift").Transform;

        Assert.True(scene.Host.RunUntil(() => player.Parent == lift, 60), "the player never became the platform's child");
        var offset = player.Position.X - lift.Position.X;
        scene.Host.RunSeconds(1f);
        // Carried along: it keeps its place on the platform while the platform goes a long way.
        Assert.True(lift.Position.X < -2f);
        Assert.Equal(offset, player.Position.X - lift.Position.X, 2);

        player.SceneObject.GetComponent<RigidBody>()!.AddImpulse(new Vector2(0, 12));
        var steps = 0;
        while (player.Parent is not null && steps < 5)
        {
            scene.Host.Step();
            steps++;
        }
        Assert.Null(player.Parent);
        // The contact of the step before the jump, and of the step that separates them, still count.
        Assert.True(steps <= 3, $"let go only after {steps} steps");
        Assert.False(scene.Find("Lift").GetComponent<MovingPlatform>()!.parented);
    }

    [Fact]
    public void Of_two_platforms_under_the_player_the_later_one_keeps_carrying_when_the_first_moves_away()
    {
        // The left one moves away to the left; the right one barely moves under the player.
        using var scene = new KillScene(
            Platform("Away", "MovingPlatform", new Vector2(-1.2f, -1.5f), "dir: [-0.05, 0, 0], moveable: 0, moveableLeft: 20") +
            Platform("Stay", "MovingPlatform", new Vector2(1.2f, -1.5f), "dir: [0.0001, 0, 0], moveable: 5, moveableLeft: 0"),
            playerGravity: 3f);
        var player = PlayerMovement.Instance!.Transform;
        var away = scene.Find("Away").GetComponent<MovingPlatform>()!;
        var stay = scene.Find("Stay").GetComponent<MovingPlatform>()!;

        Assert.True(scene.Host.RunUntil(() => stay.parented && away.parented, 60), "the player never stood on both");
        scene.Host.RunSeconds(2f);

        Assert.False(away.parented);
        Assert.Same(stay.Transform, player.Parent);
    }
}
