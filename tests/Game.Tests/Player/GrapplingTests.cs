/*
 * Checks the grappling gun and its rope: choosing a target, aiming, firing, holding, swinging and
 * letting go. Start builds a RopeScene from target texts, a player position and a gravity, and the
 * tests then set fire input, move objects and step frames. The gun picks its target anew as the
 * player moves, while an attached rope keeps its anchor until fire is released or no target is
 * left in reach. Input and target changes are checked after at least one step, because they take
 * effect in the frame updates.
 */
using System.Numerics;
using Engine.Animation;
using Game.Player;

namespace Game.Tests.Player;

public sealed class GrapplingTests : IDisposable
{
    // Camera at the origin on a 1280 x 720 screen with half-height 6: the top-right corner is (10.667, 6).
    private static readonly float Reach = MathF.Sqrt(5.3333f * 5.3333f + 3f * 3f) + 5.7f;

    /// <summary>
    /// Kept in a field so that Dispose can clean up the scene even when an assertion fails. It
    /// stays null if a test ends before calling Start.
    /// </summary>
    private RopeScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// Gravity is 0 unless a test asks for it, so the character hangs still while aiming and firing
    /// are checked.
    /// </summary>
    private RopeScene Start(string targets, Vector2 player = default, int playerIndex = 1, float gravity = 0f) =>
        _scene = new RopeScene(targets, player, playerIndex, gravity);

    /// <summary>
    /// Reach comes to about 6.119 + 5.7 = 11.819, so a target at 11.7 is in and one at 11.9 is out.
    /// In the tie both targets are 5 away.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 6f, "A")]      // 5 against 6
    [InlineData(0f, 6f, 3f, 4f, "B")]
    [InlineData(3f, 4f, -4f, 3f, "A")]     // a tie goes to the earlier target
    [InlineData(0f, 11.7f, 0f, 40f, "A")]  // just inside the reach
    [InlineData(0f, 11.9f, 12f, 0f, null)] // both just outside
    public void The_target_is_the_nearest_strictly_within_reach(float ax, float ay, float bx, float by, string? expected)
    {
        var scene = Start(RopeScene.Target("A", ax, ay) + RopeScene.Target("B", bx, by));
        scene.Host.Step();

        Assert.Equal(Reach, scene.Gun.Reach, 3);
        Assert.Equal(expected, scene.Gun.CurrentGO?.Name);
        // Grappable holds the targets out of reach as well; the distance limits just the choice of
        // CurrentGO.
        Assert.Equal(2, scene.Gun.Grappable.Length);
    }

    [Fact]
    public void With_no_target_in_reach_the_gun_animates_and_fire_does_nothing()
    {
        var scene = Start(RopeScene.Target("Far", 30f, 0f));
        scene.Fire(true);
        scene.Host.RunFrames(10);

        // With no target the animator moves the gun. It is switched off while the gun aims, as the
        // next test checks.
        Assert.True(scene.Gun.animator!.Enabled);
        Assert.False(scene.Rope.isGrappling);
        Assert.False(scene.Line.Enabled);
        Assert.Equal(0, RopeScene.Plays("Grapple"));
    }

    [Theory]
    [InlineData(1f, 3f, 3f)]    // facing right by scale, target up and right
    [InlineData(-1f, -3f, 3f)]  // facing left by scale, target up and left: turned half a turn less
    public void The_gun_turns_to_a_target_on_the_side_the_character_faces(float facing, float tx, float ty)
    {
        var scene = Start(RopeScene.Target("T", tx, ty));
        scene.Player.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        scene.Host.RunFrames(3);

        Assert.False(scene.Gun.animator!.Enabled);
        var gun = scene.Gun.Transform.Position;
        var expected = MathF.Atan2(ty - gun.Y, tx - gun.X) * 180f / MathF.PI;
        // For a gun at the origin and a target at (-3, 3) the angle is 135, and 135 - 180 = -45 is
        // expected, because the negative scale already mirrors the gun.
        Assert.Equal(facing > 0 ? expected : expected - 180f, NormalDegrees(scene.Gun.RB!.Rotation), 2);
        // The muzzle sits where the drawn barrel points.
        var muzzle = scene.Find("Muzzle").Transform.Position;
        var aim = Vector2.Normalize(new Vector2(muzzle.X - gun.X, muzzle.Y - gun.Y));
        var toTarget = Vector2.Normalize(new Vector2(tx - gun.X, ty - gun.Y));
        // A dot product of 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector2.Dot(aim, toTarget) > 0.999f, $"muzzle direction {aim}, target direction {toTarget}");
    }

    [Fact]
    public void A_target_behind_the_gun_turns_it_back_to_rest_in_about_a_sixth_of_a_second()
    {
        var scene = Start(RopeScene.Target("T", 3f, 3f));
        scene.Host.RunFrames(3);
        var aimed = scene.Gun.RB!.Rotation;
        // Guards the checks below, which would pass for a gun that had not turned at all.
        Assert.InRange(aimed, 40f, 45f);

        // Facing left by flipping the sprite keeps the scale: a target on the left is never aimed at.
        scene.Find("T").Transform.Position = new Vector3(-3f, 3f, 0f);
        scene.Host.RunSeconds(1f / 6f);
        // At most 40 percent of the turn may be left: from 42 degrees, no more than 16.8. The
        // return is gradual, so a longer wait follows for the last part.
        Assert.InRange(MathF.Abs(scene.Gun.RB.Rotation), 0f, aimed * 0.4f);
        scene.Host.RunSeconds(1f);
        Assert.InRange(MathF.Abs(scene.Gun.RB.Rotation), 0f, 0.5f);
    }

    [Fact]
    public void Holding_fire_attaches_the_rope_to_the_target_and_releasing_lets_go()
    {
        var scene = Start(RopeScene.Target("T", 2f, 4f));
        scene.Host.Step();
        scene.Fire(true);
        scene.Host.Step();

        var rope = scene.Rope;
        Assert.True(rope.isGrappling);
        Assert.True(rope.DJ!.Enabled);
        Assert.Equal(new Vector2(2f, 4f), rope.DJ.ConnectedAnchor);
        // The length is measured from the player at the origin, not from the muzzle: the root of 2
        // * 2 + 4 * 4 is about 4.472.
        Assert.Equal(MathF.Sqrt(20f), rope.DJ.Distance, 3);
        Assert.True(scene.Line.Enabled);
        // Point 0 of the line is the target end and point 1 the muzzle end.
        Assert.Equal(new Vector3(2f, 4f, 0f), scene.Line.GetPosition(0));
        Assert.Equal(scene.Find("Muzzle").Transform.Position, scene.Line.GetPosition(1));
        // Compared again after more held frames, to show that holding fire does not shoot again.
        Assert.Equal(1, RopeScene.Plays("Grapple"));
        Assert.True(scene.Shake > 0f);

        // Held: the rope stays, its muzzle end follows the gun, and nothing fires again.
        scene.Player.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        scene.Host.RunFrames(5);
        Assert.True(rope.isGrappling);
        Assert.Equal(scene.Find("Muzzle").Transform.Position, scene.Line.GetPosition(1));
        Assert.Equal(new Vector3(2f, 4f, 0f), scene.Line.GetPosition(0));
        Assert.Equal(1, RopeScene.Plays("Grapple"));

        scene.Fire(false);
        scene.Host.Step();
        Assert.False(rope.isGrappling);
        Assert.False(rope.DJ.Enabled);
        Assert.False(scene.Line.Enabled);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("trigger")]
    [InlineData("screen")]
    public void Fire_from_any_device_holds_the_rope_and_letting_go_releases_it(string source)
    {
        var scene = Start(RopeScene.Target("T", 2f, 4f));
        var input = scene.Host.Runtime.Input;
        // Sets or clears fire on one device, so that the same press and release can be run for all
        // three.
        void Hold(bool held)
        {
            switch (source)
            {
                case "keyboard": input.SetAxis("Fire", held ? 1f : 0f, "keyboard"); break;
                case "trigger": input.SetAxis("Fire", held ? 0.35f : 0f, "gamepad"); break; // half a pull is enough
                default:
                    // The pointer case sets TouchUsed first and then presses at a pixel in the
                    // right half of the 1280 x 720 screen.
                    input.TouchUsed = true;
                    input.Pointer.SetRaw(held, new Vector2(950, 600));
                    break;
            }
        }
        Hold(true);
        scene.Host.RunFrames(3);
        Assert.True(scene.Rope.isGrappling, source);

        Hold(false);
        scene.Host.RunFrames(2);
        Assert.False(scene.Rope.isGrappling, source);
    }

    [Fact]
    public void A_wall_on_the_rope_layers_before_the_target_still_hangs_the_rope_from_the_target()
    {
        // The wall sits at (1, 2), halfway along the straight line from the player to the target
        // at (2, 4), so the ray meets it first.
        const string wall = """
              - name: Wall
                layer: 8
                position: [1, 2]
                components:
                  - BoxCollider: { Size: [0.4, 0.4] }

            """;
        var scene = Start(RopeScene.Target("T", 2f, 4f) + wall);
        scene.Fire(true);
        scene.Host.RunFrames(2);

        Assert.True(scene.Rope.isGrappling);
        // An anchor at the point of impact would be near (0.9, 1.8), on the wall's near side.
        Assert.Equal(new Vector2(2f, 4f), scene.Rope.DJ!.ConnectedAnchor);
    }

    [Fact]
    public void Nothing_on_the_rope_layers_along_the_ray_fires_no_rope_no_sound_and_no_shake()
    {
        // Layer 5 is not among the rope layers, so the target can be chosen but the ray finds
        // nothing to hold.
        var scene = Start(RopeScene.Target("T", 2f, 4f, layer: 5));
        scene.Fire(true);
        scene.Host.RunFrames(5);

        Assert.Equal("T", scene.Gun.CurrentGO?.Name);
        Assert.False(scene.Rope.isGrappling);
        Assert.Equal(0, RopeScene.Plays("Grapple"));
        Assert.Equal(0f, scene.Shake);
    }

    [Fact]
    public void The_rope_snaps_once_no_target_is_in_reach_and_while_attached_a_nearer_target_does_not_move_it()
    {
        // From the origin T is about 4.5 away and Near is 8, so the rope starts on T.
        var scene = Start(RopeScene.Target("T", 2f, 4f) + RopeScene.Target("Near", 8f, 0f));
        scene.Fire(true);
        scene.Host.RunFrames(2);
        Assert.True(scene.Rope.isGrappling);

        // From here Near is 1 away and T about 6.4, so the gun changes its choice while the rope
        // must not.
        scene.Player.Transform.Position = new Vector3(7f, 0f, 0f);
        scene.Host.RunFrames(2);
        Assert.Equal("Near", scene.Gun.CurrentGO?.Name);
        Assert.True(scene.Rope.isGrappling);
        Assert.Equal(new Vector2(2f, 4f), scene.Rope.DJ!.ConnectedAnchor);

        // Fire is still held, so the rope can let go here just because both targets are far out of
        // reach.
        scene.Player.Transform.Position = new Vector3(60f, 0f, 0f);
        scene.Host.RunFrames(2);
        Assert.Null(scene.Gun.CurrentGO);
        Assert.False(scene.Rope.isGrappling);
    }

    [Fact]
    public void On_the_rope_the_character_neither_jumps_nor_runs()
    {
        var scene = Start(RopeScene.Target("T", 0f, 4f));
        scene.Fire(true);
        scene.Host.RunFrames(2);
        var player = scene.Player;
        // Grounded is set by hand so that a missing jump is due to the rope and not to being in
        // the air.
        player.isGrounded = true;
        var before = player.Transform.Position;

        // These are static fields, written directly in place of real input.
        InputHandler.XInput = 1f;
        InputHandler.JumpKey = true;
        scene.Host.Step();

        Assert.Equal(0, player.JumpAllow);
        Assert.Equal(before.X, player.Transform.Position.X, 4);
        Assert.False(player.SceneObject.GetComponent<AnimationStateMachine>()!.GetBool("JumpBool"));
    }

    [Fact]
    public void A_swing_is_a_pendulum_that_keeps_its_length_and_lets_go_with_its_speed()
    {
        // Hung level with the target at rope length 4 and dropped: at the bottom of the arc the speed is
        // that of a fall through 4 units, all of it horizontal.
        var scene = Start(RopeScene.Target("T", 0f, 4f), player: new Vector2(-4f, 4f), gravity: 1f);
        scene.Fire(true);
        scene.Host.Step();
        Assert.True(scene.Rope.isGrappling);

        var body = scene.Player.RB!;
        var longest = 0f;
        var shortest = float.MaxValue;
        // Runs until the character passes below the target at x = 0, recording the longest and
        // shortest distance to it on the way.
        while (scene.Player.Transform.Position.X < 0f)
        {
            scene.Host.Step();
            var d = Vector2.Distance(scene.Player.Transform.Position2, new Vector2(0f, 4f));
            longest = MathF.Max(longest, d);
            shortest = MathF.Min(shortest, d);
        }
        Assert.InRange(shortest, 3.95f, 4.05f);
        Assert.InRange(longest, 3.95f, 4.05f);
        // Falling through height h gives a speed of sqrt(2 * g * h): with a gravity scale of 1 and
        // h = 4 that is about 8.86.
        var bottom = MathF.Sqrt(2f * 9.81f * body.GravityScale * 4f);
        Assert.InRange(body.Velocity.X, bottom * 0.9f, bottom * 1.05f);
        Assert.InRange(MathF.Abs(body.Velocity.Y), 0f, 1.5f);

        scene.Fire(false);
        // Read before the next frame handles the release, as the speed to compare with. Ten frames
        // later at most 3 percent of it may be lost, so letting go must not brake the character.
        var speed = body.Velocity.X;
        scene.Host.RunFrames(10);
        Assert.False(scene.Rope.isGrappling);
        Assert.InRange(body.Velocity.X, speed * 0.97f, speed * 1.01f);
        Assert.True(scene.Player.Transform.Position.X > 1.5f);
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180: 270 becomes -90, and -180
    /// becomes 180. Without it, equal directions a full turn apart would compare as different.
    /// </summary>
    private static float NormalDegrees(float a)
    {
        while (a > 180f) a -= 360f;
        while (a <= -180f) a += 360f;
        return a;
    }
}
