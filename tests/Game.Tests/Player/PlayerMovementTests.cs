/*
 * Tests the player's movement in a headless scene: running, facing, dust, jumping, boosts and the
 * ground sensor at the feet. Start builds the level and returns the player without running a
 * frame, so each test decides what to set before the first step. The level has no input handler,
 * so tests write the static InputHandler values themselves, and some also set isGrounded and
 * JumpAllow in place of the sensor. Effects are counted as active root objects, while the rest is
 * read from the body, the transform and the animator flags.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Player;

namespace Game.Tests.Player;

public sealed class PlayerMovementTests : IDisposable
{
    // The player floats in empty space (no gravity on its body) unless a test adds ground; the frame step
    // is one physics step, so each Step() runs exactly one PhysicsStep.
    private const string Level = """
        objects:
          - name: Audio
            components: [AudioManager]
          - name: Camera
            components: [FollowCamera, CameraShake]
          - name: Pooler
            components:
              - ObjectPooler:
                  pools:
                    - { Index: 0, prefab: templates/landing, size: 4 }
                    - { Index: 1, prefab: templates/smoke, size: 8 }
          - name: Player
            tag: Player
            layer: 10
            position: [0, 3, 0]
            scale: [2, 3, 4]
            components:
              - RigidBody: { GravityScale: 0, FreezeRotation: true }
              - BoxCollider: { Size: [0.5, 0.5] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement: { Speed: 5, PlayerIndex: INDEX, Effect: "@Dust" }
            children:
              - name: Dust
                position: [0.1, -0.2, 0]
              - name: Feet
                layer: 10
                position: [0, -0.3, 0]
                components:
                  - BoxCollider: { IsTrigger: true, Size: [0.2, 0.1] }
                  - Grounded: { playerMovement: "@..:PlayerMovement", effect: "@.", animator: "@..:AnimationStateMachine" }
        """;

    private TempContent? _content;
    private HeadlessHost? _host;

    /// <summary>
    /// Both fields are null if Start failed early, and the host is closed before the content it
    /// runs on.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _content?.Dispose();
    }

    /// <summary>
    /// A playerIndex of 0 gives a player that turns by flipping its sprite, 1 one that turns by
    /// mirroring its scale. The extra objects are appended to the level's list, so their text must
    /// start on a new line and be indented as entries.
    /// </summary>
    private PlayerMovement Start(int playerIndex = 0, string extraObjects = "")
    {
        _content = GameContent.WithScenes(Level.Replace("INDEX", playerIndex.ToString()) + extraObjects)
            .Write("templates/smoke.yaml", "name: Smoke\n")
            .Write("templates/landing.yaml", "name: Landing\n");
        _host = _content.Start();
        return PlayerMovement.Instance!;
    }

    private HeadlessHost Host => _host!;

    /// <summary>
    /// The smoke and landing templates have no components that would switch them off, so the copies
    /// stay active and the count is a running total, up to the size of the pool.
    /// </summary>
    private List<SceneObject> Active(string name)
    {
        var list = new List<SceneObject>();
        foreach (var root in Host.Runtime.RootObjects)
            if (root.Name == name && root.ActiveSelf)
                list.Add(root);
        return list;
    }

    private static AnimationStateMachine Anim(PlayerMovement p) => p.SceneObject.GetComponent<AnimationStateMachine>()!;

    /// <summary>
    /// One step is 0.02 s, so the ground speed of 5 gives 0.1 per step and the air speed of 7 gives
    /// 0.14. Half input to the left halves and negates them: -0.05 and -0.07.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.1f)]
    [InlineData(false, 1f, 0.14f)]
    [InlineData(true, -0.5f, -0.05f)]
    [InlineData(false, -0.5f, -0.07f)]
    public void Running_moves_the_transform_by_speed_on_the_ground_and_by_seven_in_the_air(bool grounded, float input, float perStep)
    {
        var player = Start();
        Host.Step();
        player.isGrounded = grounded;
        // Nothing in this scene reads a device, so the value holds through all the frames that
        // follow.
        InputHandler.XInput = input;
        var x0 = player.Transform.Position.X;

        Host.RunFrames(10);

        Assert.Equal(x0 + 10 * perStep, player.Transform.Position.X, 4);
        Assert.Equal(3f, player.Transform.Position.Y, 4);
        Assert.Equal(grounded, Anim(player).GetBool("WalkBool"));
    }

    [Fact]
    public void Standing_still_on_the_ground_makes_no_dust_and_keeps_the_facing()
    {
        var player = Start();
        player.isGrounded = true;
        var sprite = player.SceneObject.GetComponent<SpriteRenderer>()!;
        InputHandler.XInput = -1f;
        Host.Step();
        Assert.True(sprite.FlipX);
        // The step to the left has already raised dust, so the later count is compared with this
        // one and not with zero.
        var smokeBefore = Active("Smoke").Count;

        InputHandler.XInput = 0f;
        // 30 frames are 0.6 s, long enough for several puffs if standing still made any.
        Host.RunFrames(30);

        Assert.True(sprite.FlipX);
        Assert.False(Anim(player).GetBool("WalkBool"));
        Assert.Equal(smokeBefore, Active("Smoke").Count);
        Assert.Equal(new Vector3(2, 3, 4), player.Transform.LocalScale);
    }

    [Fact]
    public void Mirroring_by_scale_uses_the_creation_scale_and_drops_its_depth_when_facing_left()
    {
        var player = Start(playerIndex: 1);
        InputHandler.XInput = -1f;
        Host.Step();
        Assert.Equal(new Vector3(-2, 3, 0), player.Transform.LocalScale);
        Assert.False(player.SceneObject.GetComponent<SpriteRenderer>()!.FlipX);

        InputHandler.XInput = 1f;
        Host.Step();
        // The depth was set to 0 by the left turn, so the 4 can only come from the scale
        // remembered at creation.
        Assert.Equal(new Vector3(2, 3, 4), player.Transform.LocalScale);
    }

    [Fact]
    public void Running_on_the_ground_puffs_dust_every_fifth_of_a_second_mirrored_when_running_left()
    {
        var player = Start();
        player.isGrounded = true;
        InputHandler.XInput = -1f;

        Host.Step();
        // The first puff comes in the very first step of the run, not after a full interval.
        var first = Assert.Single(Active("Smoke"));
        var dust = player.Transform.Find("Dust")!.Position;
        Assert.Equal(new Vector3(dust.X, dust.Y, 0), first.Transform.Position);
        Assert.Equal(new Vector3(-1, 1, 1), first.Transform.LocalScale);
        // These are raw quaternion components, not degrees, and they become a rotation only once
        // normalised.
        var expected = Quaternion.Normalize(new Quaternion(-161.6f, 90f, 0f, 0f));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, first.Transform.Rotation)) > 0.9999f);

        Host.RunFrames(24); // 0.5 s in all: puffs at 0, 0.2 and 0.4 s
        Assert.Equal(3, Active("Smoke").Count);
    }

    [Fact]
    public void No_dust_while_running_in_the_air()
    {
        Start();
        InputHandler.XInput = 1f;
        Host.RunFrames(25);
        Assert.Empty(Active("Smoke"));
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]  // jumped already; the sensor has not reset it yet
    [InlineData(false, 0, false)] // in the air
    public void Jump_needs_ground_and_a_reset_jump_count(bool grounded, int jumpAllow, bool jumps)
    {
        var player = Start();
        Host.Step();
        player.isGrounded = grounded;
        player.JumpAllow = jumpAllow;
        // No InputHandler in this scene: latch the button as it would.
        InputHandler.JumpKey = true;

        Host.Step();
        // The button is held for exactly one physics step, so one press is tested.
        InputHandler.JumpKey = false;

        var body = player.RB!;
        Assert.Equal(jumps, body.Velocity.Y > 0f);
        // A jump adds one to the count, and only the case that starts at 0 on the ground gets that
        // far.
        Assert.Equal(jumps ? jumpAllow + 1 : jumpAllow, player.JumpAllow);
        // The level starts the body at gravity 0, so 1.5 shows that the jump set it.
        Assert.Equal(jumps ? 1.5f : 0f, body.GravityScale);
        Assert.Equal(jumps, Anim(player).GetBool("JumpBool"));
        // The fixture's sound table is empty, so the jump sound shows up as a warning.
        Assert.Equal(jumps, Host.Runtime.Log.Contains(LogLevel.Warning, "Sound: Jump not found!"));
    }

    [Fact]
    public void A_boost_launches_with_jump_gravity_and_falling_switches_to_heavy_gravity()
    {
        var player = Start();
        Host.Step();
        var body = player.RB!;
        // With a mass of 1 the impulse of 15 is also the launch speed.
        body.Mass = 1f;

        player.JumpBoost(new Vector2(0, 15));
        Assert.Equal(1.5f, body.GravityScale);
        // The soft shake of power 6 takes its first step down at once.
        Assert.InRange(Host.Runtime.FindObjectOfType<FollowCamera>()!.GetNoiseChannel().AmplitudeGain, 5.5f, 6f);
        Assert.True(Anim(player).GetBool("JumpBool"));
        // A boost does not use up the jump: the count stays at 0.
        Assert.Equal(0, player.JumpAllow);

        // The limit of 600 frames is 12 s. The result is asserted, so a body that never starts to
        // fall fails here and not in the checks below.
        Assert.True(Host.RunUntil(() => body.Velocity.Y < 0f, 600));
        // The switch to falling is read one step after the speed has turned negative, to give the
        // movement code a step to see it.
        Host.Step();
        Assert.Equal(3f, body.GravityScale);
        Assert.True(Anim(player).GetBool("FallBool"));
        Assert.False(Anim(player).GetBool("JumpBool"));
    }

    [Fact]
    public void Only_leaving_ground_ends_the_ground_contact_until_another_ground_reports_it_stays()
    {
        // A rock and a slab each reaching into the feet zone from below (the body floats just above them), and
        // a bullet far away; after the first step's real landings the rest is dispatched here.
        var player = Start(extraObjects: """

              - name: Rock
                layer: 8
                position: [-0.4, 1.6, 0]
                components: [{ BoxCollider: { Size: [1, 1] } }]
              - name: Slab
                layer: 11
                position: [0.4, 1.6, 0]
                components: [{ BoxCollider: { Size: [1, 1] } }]
              - name: Bullet
                layer: 5
                position: [300, 0, 0]
                components: [{ BoxCollider: { Size: [1, 1] } }]
            """);
        var runtime = Host.Runtime;
        // The player's scale of 3 puts the feet zone at 3 - 0.9 = 2.1 with a height of 0.3, so it
        // spans 1.95 to 2.25. The tops of rock and slab are at 2.1, inside it, while the body's
        // own box ends at 2.25 and touches neither.
        var feet = player.Transform.Find("Feet")!.SceneObject;
        void Zone(string name, ContactPhase phase) =>
            runtime.DispatchZone(feet, runtime.FindObject(name)!.GetComponent<BoxCollider>()!, phase);

        Host.Step();
        Assert.True(player.isGrounded);
        // The bullet's layer 5 is not ground, so its leaving must not lift the player off.
        Zone("Bullet", ContactPhase.Exit);
        Assert.True(player.isGrounded);

        Zone("Rock", ContactPhase.Exit);
        Assert.False(player.isGrounded);
        // Set by hand so that the reset by the slab's stay can be seen.
        player.JumpAllow = 1;
        Zone("Slab", ContactPhase.Stay);
        Assert.Equal((true, 0), (player.isGrounded, player.JumpAllow));
        // The two puffs are the landings on rock and slab in the first step.
        Assert.Equal(2, Active("Landing").Count); // stays raise no dust
    }

    /// <summary>
    /// Layers 9 and 0 count as ground and 5 does not, though the body comes to rest on the floor in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void Landing_on_ground_layers_resets_the_jump_and_puffs_once(int layer, bool counts)
    {
        var player = Start(extraObjects: $"""

              - name: Floor
                layer: {layer}
                position: [0, 0, 0]
                components:
                  - BoxCollider: {"{"} Size: [20, 1] {"}"}
            """);
        var body = player.RB!;
        // Starts as if a jump had been made, so that a landing that counts shows as a change to 0.
        player.JumpAllow = 1;
        body.GravityScale = 1f;

        // Three seconds cover the fall onto the floor's top at 0.5 and a long rest on it, in which
        // a landing must not puff again.
        Host.RunFrames(150);

        Assert.Equal(counts, player.isGrounded);
        Assert.Equal(counts ? 0 : 1, player.JumpAllow);
        Assert.Equal(counts ? 1 : 0, Active("Landing").Count);
        // For a floor that does not count, the condition holds whatever the fall flag is.
        Assert.False(counts && Anim(player).GetBool("FallBool"));
    }
}
