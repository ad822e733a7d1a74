using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Hosting;
using Engine.Physics;
using Game.Mechanisms;
using Game.Player;

namespace Content.Tests;

/// <summary>
/// The shared level template's player on each thing of the levels that holds it up from below: it stands,
/// rides along, jumps off, and falls once the thing goes.
/// </summary>
public sealed class StandingTests
{
    // Left of level 1's map, where nothing of the level reaches.
    private static readonly Vector2 Spot = new(-60f, 20f);

    private static HeadlessHost Level1()
    {
        var host = GameRun.Host(new HostOptions { Scene = 2 });
        host.FrameStep = 0.02f;
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunFrames(5);
        return host;
    }

    private static SceneObject Place(HeadlessHost host, string template, Vector2 at)
    {
        // Made in place: a moving platform takes its bounds from where it is made.
        return host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>(template), new Vector3(at, 0f), Quaternion.Identity);
    }

    private static SceneObject Floor(HeadlessHost host, Vector2 at, Vector2 size)
    {
        var floor = host.Runtime.CreateObject("Floor");
        floor.Layer = 8;
        floor.Transform.Position2 = at;
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    // Drops the player onto whatever is under the point and lets it settle (on a sinking platform it lands
    // a few times before the platform carries it).
    private static PlayerMovement DropOn(HeadlessHost host, Vector2 above)
    {
        var player = PlayerMovement.Instance!;
        player.Transform.Position2 = above;
        Assert.True(host.RunUntil(() => player.isGrounded, 100), $"the player never landed: at {player.Transform.Position2}");
        host.RunFrames(30);
        return player;
    }

    private static void AssertJumpsOff(HeadlessHost host, PlayerMovement player)
    {
        var before = player.Transform.Position.Y;
        host.Runtime.Input.SetButton("Jump", true);
        host.RunFrames(2);
        host.Runtime.Input.SetButton("Jump", false);
        host.RunFrames(10);
        Assert.True(player.Transform.Position.Y > before + 1f, $"no jump: from {before} to {player.Transform.Position.Y}");
    }

    public static TheoryData<string, float, float> Platforms() => new()
    {
        // template, how far it carries the rider along x and along y in a second (the sign only)
        { "templates/moving_platform", -1f, 0f },
        { "templates/moving_platform_y", 0f, -1f },
        { "templates/crumbling_platform", 0f, 0f },
        { "templates/vanishing_platform", 0f, 0f },
    };

    private static int Direction(float moved) => MathF.Abs(moved) < 0.1f ? 0 : MathF.Sign(moved);

    [Theory]
    [MemberData(nameof(Platforms))]
    public void A_platform_holds_the_player_every_step_carries_it_and_lets_it_jump(string template, float alongX, float alongY)
    {
        using var host = Level1();
        var platform = Place(host, template, Spot);
        var player = DropOn(host, Spot + new Vector2(0f, 1.5f));
        var start = player.Transform.Position2;
        var platformStart = platform.Transform.Position2;
        var looseSteps = 0;
        for (var step = 0; step < 50; step++)
        {
            host.Step();
            if (!player.isGrounded)
                looseSteps++;
        }
        Assert.True(looseSteps == 0, $"{looseSteps} steps of 50 not on the platform");
        var moved = player.Transform.Position2 - start;
        var carried = platform.Transform.Position2 - platformStart;
        Assert.Equal(MathF.Sign(alongX), Direction(moved.X));
        Assert.Equal(MathF.Sign(alongY), Direction(moved.Y));
        if (alongX != 0f || alongY != 0f)
            Assert.True(Vector2.Distance(moved, carried) < 0.1f, $"the platform moved {carried}, its rider {moved}");
        AssertJumpsOff(host, player);
    }

    [Fact]
    public void A_crumbling_platform_holds_the_player_until_it_breaks_then_the_player_falls()
    {
        using var host = Level1();
        var platform = Place(host, "templates/crumbling_platform", Spot);
        var stay = platform.GetComponent<NonDecisivePlatform>()!.stayTime;
        var player = DropOn(host, Spot + new Vector2(0f, 1.5f));
        host.RunSeconds(stay - 0.5f);
        Assert.True(player.isGrounded);
        host.RunSeconds(1.5f);
        Assert.True(platform.IsDestroyed);
        Assert.False(player.isGrounded);
        Assert.True(player.Transform.Position.Y < Spot.Y - 1f, $"the player did not fall: at {player.Transform.Position2}");
    }

    [Fact]
    public void A_platform_the_countdown_deletes_under_the_player_lets_it_fall()
    {
        using var host = Level1();
        var platform = Place(host, "templates/vanishing_platform", Spot);
        var countdown = Place(host, "templates/countdown", Spot).GetComponent<Game.Mechanisms.Timer>()!;
        countdown.PlatformOrder = [platform];
        countdown.LeftTime = 1.5f;
        var player = DropOn(host, Spot + new Vector2(0f, 1.5f));
        Assert.False(platform.IsDestroyed);
        Assert.True(host.RunUntil(() => platform.IsDestroyed, 100));
        host.RunSeconds(0.5f);
        Assert.False(player.isGrounded);
        Assert.True(player.Transform.Position.Y < Spot.Y - 1f, $"the player did not fall: at {player.Transform.Position2}");
    }

    [Fact]
    public void A_fallen_block_lying_on_the_floor_is_ground_to_stand_and_jump_on()
    {
        using var host = Level1();
        Floor(host, Spot, new Vector2(12f, 1f));
        // The block drops at once: the player is past its release line.
        var block = Place(host, "templates/falling_block", Spot + new Vector2(-3f, 6f));
        PlayerMovement.Instance!.Transform.Position2 = Spot + new Vector2(4f, 1.2f);
        Assert.True(host.RunUntil(() => block.GetComponent<Game.Hazards.FallingSpooks>() is null, 200), "the block never landed");
        host.RunFrames(20);
        var top = block.GetComponent<BoxCollider>()!.WorldBounds.Max.Y;
        var player = DropOn(host, new Vector2(block.Transform.Position.X, top + 1f));
        Assert.True(player.Transform.Position.Y > top, "the player is not on the block");
        AssertJumpsOff(host, player);
    }

    public static TheoryData<string> Walls() => new() { "box", "templates/door" };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_wall_the_player_presses_into_in_the_air_is_no_ground_to_jump_from(string wall)
    {
        using var host = Level1();
        Floor(host, Spot, new Vector2(12f, 1f));
        // A wall rising from the floor, 4 units high (the door's leaf is 3), and the player in the air against
        // it, pressing into it and tapping jump all the way down.
        var face = Spot.X + 2f;
        if (wall == "box")
            Floor(host, new Vector2(face + 1f, Spot.Y + 2.5f), new Vector2(2f, 4f));
        else
            Place(host, wall, new Vector2(face + 0.5f, Spot.Y + 0.5f));
        var player = PlayerMovement.Instance!;
        player.Transform.Position2 = new Vector2(face - 0.5f, Spot.Y + 3.2f);
        host.Runtime.Input.SetAxis("Horizontal", 1f);
        var groundedInTheAir = 0;
        var highest = 0f;
        for (var frame = 0; frame < 200 && !(player.isGrounded && player.Transform.Position.Y < Spot.Y + 1.5f); frame++)
        {
            host.Runtime.Input.SetButton("Jump", frame % 2 == 0);
            host.Step();
            highest = MathF.Max(highest, player.Transform.Position.Y);
            if (player.Transform.Position.Y > Spot.Y + 1.5f && player.isGrounded)
                groundedInTheAir++;
        }
        Assert.True(player.Transform.Position.X > face - 0.5f, "the player did not press into the wall");
        Assert.Equal(0, groundedInTheAir);
        Assert.True(highest <= Spot.Y + 3.21f, $"the player climbed the wall to {highest}");
        // Down on the floor at the wall's foot, the floor counts.
        Assert.True(player.isGrounded);
    }

    [Fact]
    public void A_pad_at_the_foot_of_a_wall_too_high_to_jump_throws_the_player_up_along_it_onto_its_top()
    {
        using var host = Level1();
        Floor(host, Spot, new Vector2(12f, 1f));
        // Six units high, as level 8's first wall, and wide; the pad two units before it.
        var face = Spot.X;
        Floor(host, new Vector2(face + 5f, Spot.Y + 3.5f), new Vector2(10f, 6f));
        Place(host, "templates/jump_pad", new Vector2(face - 2f, Spot.Y + 1f));
        var player = DropOn(host, new Vector2(face - 4f, Spot.Y + 1.5f));
        host.Runtime.Input.SetAxis("Horizontal", 1f);
        Assert.True(host.RunUntil(() => player.isGrounded && player.Transform.Position.Y > Spot.Y + 6.5f, 150),
            $"the player is not on the wall's top: at {player.Transform.Position2}");
    }
}
