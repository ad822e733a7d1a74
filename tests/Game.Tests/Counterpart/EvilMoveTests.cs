/*
 * Drives the counterpart through the raw input axis or its own methods and checks position,
 * animator flags, gravity and the pool copies used as dust. It is hidden when created, so most
 * tests first call BringIn, which switches it on and gives it 30 steps to settle on the floor. One
 * host step is one physics step of 0.02 s, and the distances expected here are worked out from
 * that.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Game.Counterpart;
using Game.Player;

namespace Game.Tests.Counterpart;

public sealed class EvilMoveTests
{
    private static AnimationStateMachine Anim(EvilMove e) => e.SceneObject.GetComponent<AnimationStateMachine>()!;

    [Fact]
    public void It_hides_at_creation_and_stands_still_without_dust_until_switched_on()
    {
        using var scene = new CounterpartScene();
        var evil = scene.Evil;
        Assert.False(evil.SceneObject.ActiveSelf);

        // The axis is held for 20 steps while the object is off; if it were moving it would be
        // well away from x = 0.
        scene.Runtime.Input.SetAxis("Horizontal", 1f);
        scene.Host.RunFrames(20);

        Assert.Equal(0f, evil.Transform.Position.X);
        Assert.Empty(scene.Active("Smoke"));
    }

    /// <summary>
    /// The distance per step is axis times speed times 0.02 s: 6 gives 0.12 on the ground, half the
    /// axis to the left gives -0.06, and 7 gives 0.14 in the air.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.12f)]
    [InlineData(true, -0.5f, -0.06f)]
    [InlineData(false, 1f, 0.14f)] // seven units a second in the air, whatever the speed
    [InlineData(false, -1f, -0.14f)]
    [InlineData(true, 0f, 0f)]
    public void It_moves_by_the_raw_axis_at_its_speed_on_the_ground_and_at_seven_in_the_air(bool grounded, float axis, float perStep)
    {
        using var scene = new CounterpartScene();
        var evil = scene.BringIn();
        Assert.True(evil.isGrounded);
        if (!grounded)
        {
            // Lifted clear of the floor and held there, so it stays in the air for the whole run.
            evil.RB!.GravityScale = 0f;
            evil.Transform.Position = new Vector3(0f, 10f, 0f);
            // One step is needed for the ground sensor to notice that the floor is gone.
            scene.Host.Step();
            Assert.False(evil.isGrounded);
        }
        var x0 = evil.Transform.Position.X;

        scene.Runtime.Input.SetAxis("Horizontal", axis);
        scene.Host.RunFrames(10);

        Assert.Equal(x0 + 10 * perStep, evil.Transform.Position.X, 3);
        // The walk flag needs both ground and movement, so it stays off in the air even at full
        // axis.
        Assert.Equal(grounded && axis != 0f, Anim(evil).GetBool("WalkBool"));
    }

    [Fact]
    public void It_starts_and_stops_in_the_same_step_as_the_axis_while_the_players_input_ramps()
    {
        using var scene = new CounterpartScene("""
              - name: Input
                components: [InputHandler]

            """);
        var evil = scene.BringIn();
        var input = scene.Runtime.Input;

        input.SetAxis("Horizontal", 1f);
        scene.Host.Step();
        Assert.Equal(1f, evil.XInput);
        // After the same single step the player's smoothed input has barely begun to rise, while
        // the counterpart's is already at 1.
        Assert.True(InputHandler.XInput < 0.2f);

        scene.Host.RunFrames(20);
        var x = evil.Transform.Position.X;
        input.SetAxis("Horizontal", 0f);
        scene.Host.Step();
        Assert.Equal(x, evil.Transform.Position.X);
        Assert.True(InputHandler.XInput > 0.5f, "the player's input ramps down over several frames");
        // This value is static and outlives the scene, so it is cleared for the tests that run
        // after this one.
        InputHandler.XInput = 0f;
    }

    [Fact]
    public void Running_left_never_turns_it_but_its_dust_is_mirrored()
    {
        using var scene = new CounterpartScene();
        var evil = scene.BringIn();
        var scale = evil.Transform.LocalScale;

        scene.Runtime.Input.SetAxis("Horizontal", -1f);
        scene.Host.Step();

        // The first puff comes in the very step the run begins, and its x scale of -1 is what
        // mirrors it.
        var puff = Assert.Single(scene.Active("Smoke"));
        Assert.Equal(new Vector3(-1, 1, 1), puff.Transform.LocalScale);
        var effect = evil.Transform.Find("Effect")!.Position;
        Assert.Equal(new Vector3(effect.X, effect.Y, 0), puff.Transform.Position);
        scene.Host.RunFrames(24); // 0.5 s in all: puffs at 0, 0.2 and 0.4 s
        Assert.Equal(3, scene.Active("Smoke").Count);
        Assert.Equal(scale, evil.Transform.LocalScale);
        Assert.False(evil.SceneObject.GetComponent<SpriteRenderer>()!.FlipX);
    }

    [Fact]
    public void The_jump_button_leaves_it_on_the_ground()
    {
        using var scene = new CounterpartScene();
        var evil = scene.BringIn();
        var y = evil.Transform.Position.Y;

        scene.Runtime.Input.SetButton("Jump", true);
        scene.Host.RunFrames(20);

        Assert.True(evil.isGrounded);
        Assert.Equal(y, evil.Transform.Position.Y, 3);
        // Both the count and the missing sound show that no jump was begun, not just that it ended
        // at the same height.
        Assert.Equal(0, evil.JumpAllow);
        Assert.Equal(0, CounterpartScene.Plays("Jump"));
    }

    [Fact]
    public void Its_own_jump_follows_the_players_rule()
    {
        using var scene = new CounterpartScene();
        var evil = scene.BringIn();

        evil.Jump();
        // Both calls come before any step. The count of 1 and the single sound show that the
        // second has no effect.
        evil.Jump(); // the sensor has not reset the count yet

        Assert.Equal(1, evil.JumpAllow);
        // Rising halves the scene's gravity scale of 3; the ledge test below finds the full 3 in a
        // fall.
        Assert.Equal(1.5f, evil.RB!.GravityScale);
        Assert.Equal(1, CounterpartScene.Plays("Jump"));
        Assert.True(Anim(evil).GetBool("JumpBool"));
        scene.Host.RunFrames(5);
        Assert.False(evil.isGrounded);
    }

    /// <summary>
    /// Layers 0, 8, 9 and 11 count as ground. On layer 5 it stays in its falling state and raises
    /// no landing dust.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(11, true)]
    [InlineData(5, false)]
    public void Walking_off_a_ledge_it_falls_heavily_and_lands_with_dust_on_ground_layers(int layer, bool lands)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // YAML stay as they are. The lower floor spans x 1 to 7 with its top at y = -4.5.
        using var scene = new CounterpartScene($$"""
              - name: Low
                layer: {{layer}}
                position: [4, -5]
                components:
                  - BoxCollider: { Size: [6, 1] }

            """);
        var evil = scene.BringIn();
        scene.Find("Floor").Transform.Position = new Vector3(-200f, -1.1f, 0f); // the floor ends at x = 0
        // Settling in BringIn may already have left landing dust, so only what is added after this
        // count matters.
        var landings = scene.Active("Landing").Count;

        scene.Runtime.Input.SetAxis("Horizontal", 1f);
        // Ten steps carry it at least 1.2 units, clear of the edge for a body 0.7 wide; then the
        // axis is let go so that it drops onto the lower floor.
        scene.Host.RunFrames(10);
        scene.Runtime.Input.SetAxis("Horizontal", 0f);
        scene.Host.RunFrames(5);
        Assert.False(evil.isGrounded);
        Assert.Equal(3f, evil.RB!.GravityScale);
        Assert.True(Anim(evil).GetBool("FallBool"));

        scene.Host.RunFrames(40);
        Assert.Equal(lands, evil.isGrounded);
        Assert.Equal(!lands, Anim(evil).GetBool("FallBool"));
        Assert.Equal(landings + (lands ? 1 : 0), scene.Active("Landing").Count);
    }
}
