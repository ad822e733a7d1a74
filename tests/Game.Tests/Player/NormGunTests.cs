/*
 * Tests the player's gun in a headless scene: its rate of fire, the impulse and placing of
 * bullets, the reuse of pooled bullets and muzzle flashes, and what a real bullet does to the
 * things it meets. Each test calls Start, which fills in the level's placeholders, writes the
 * templates and runs one frame, and then fires by setting the Fire axis and stepping the host.
 * Shots are counted by the plays of the gun sound, and bullets are found among the root objects by
 * their template's name. The test owns the host and disposes it at its end, before Dispose removes
 * the content.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Game.Audio;
using Game.Player;
using Game.Story;

namespace Game.Tests.Player;

public sealed class NormGunTests : IDisposable
{
    // The bullets of pool 5 are plain bodies here (mass 2, no gravity), so a push shows as velocity; the
    // real bullet's own behaviour is tested with walls below.
    private static readonly string Level = "name: Gun\nobjects:\n  - name: GameState\n    components: [SavedData]\n"
        + ScenePieces.Audio("GunShot", "BulletHit", "Glitched")
        + """
          - name: Camera
            components: [FollowCamera, CameraShake]
          - name: Pooler
            components:
              - ObjectPooler:
                  pools:
                    - { Index: 5, prefab: templates/BULLET, size: POOLSIZE }
                    - { Index: 6, prefab: templates/spark, size: 1 }
          - name: Player
            tag: Player
            position: [0, 0]
            components:
              - SpriteRenderer
            children:
              - name: Gun
                position: [0.4, -0.2]
                components:
                  - AnimationStateMachine
                  - NormGun: { FireEffect: templates/flash, SP: "@..:SpriteRenderer", FirePoint: "@Muzzle", FireRate: 0.3 }
                children:
                  - name: Muzzle
                    position: [0.3, 0]

        """;

    /// <summary>
    /// Stays null until Start has built the content, which is why Dispose checks for it.
    /// </summary>
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    /// <summary>
    /// Fills the placeholders by plain, case-sensitive text replacement, so BULLET changes the
    /// pool's prefab but not the sound name BulletHit. The extra text is appended to the object
    /// list and must therefore be indented as entries of it. Call it once per test, since it
    /// overwrites the content that Dispose cleans up.
    /// </summary>
    private HeadlessHost Start(string extra = "", string bullet = "plain", int poolSize = 4, string flash = "flash")
    {
        _content = GameContent.WithScenes(Level.Replace("BULLET", bullet).Replace("POOLSIZE", poolSize.ToString()).Replace("templates/flash", "templates/" + flash) + extra)
            .Write("sounds/test.sfx", "Beep: sustain=0.05 decay=0.05\n")
            .Write("templates/plain.yaml", "name: Plain\ncomponents:\n  - RigidBody: { Mass: 2, GravityScale: 0 }\n")
            .Write("templates/bullet.yaml", "name: Bullet\nlayer: 13\ncomponents:\n  - RigidBody: { Mass: 1, GravityScale: 0 }\n  - BoxCollider: { IsTrigger: true, Size: [0.3, 0.1] }\n  - Bullet: { LifeTime: 1 }\n")
            .Write("templates/spark.yaml", "name: Spark\n")
            .Write("templates/flash.yaml", "name: Flash\ncomponents:\n  - MuzzleFlash: { LifeTime: 0.1 }\n")
            .CopyFromGame("templates/blaster_flash.yaml")
            .CopyFromGame("animations/blaster_flash.yaml")
            .CopyFromGame("art/blaster.yaml")
            .CopyFromGame("materials/unlit.yaml");
        var host = _content.Start();
        // The frame counts in the tests rest on this step: a flash of 0.1 s lasts six frames, a
        // fire rate of 0.3 s eighteen.
        host.FrameStep = 1f / 60f;
        host.Step();
        return host;
    }

    private static int Shots => AudioManager.Instance!.GetSource("GunShot")!.PlayCount;

    /// <summary>
    /// Copies waiting in the pool are inactive, so by default just those in play are returned. Pass
    /// activeOnly as false to find an object that has been switched off.
    /// </summary>
    private static List<SceneObject> Roots(HeadlessHost host, string name, bool activeOnly = true)
    {
        var list = new List<SceneObject>();
        foreach (var root in host.Runtime.RootObjects)
            if (root.Name == name && (!activeOnly || root.ActiveSelf))
                list.Add(root);
        return list;
    }

    [Fact]
    public void Holding_fire_for_a_second_fires_four_shots_on_the_rate()
    {
        using var host = Start();
        var times = new List<double>();
        host.Runtime.Input.SetAxis("Fire", 1f);
        var start = host.Runtime.Time.Time;
        for (var frame = 0; frame < 60; frame++)
        {
            // Comparing the count around each step pins a shot to the frame it was fired in.
            var before = Shots;
            host.Step();
            if (Shots > before)
                times.Add(host.Runtime.Time.Time - start);
        }

        // With gaps of up to a frame over 0.3 s, the shots fall at about 0.02, 0.33, 0.65 and 0.97
        // s, so four fit into the 60 frames. The range below allows half a frame more for
        // rounding.
        Assert.Equal(4, times.Count);
        // The gun gets ready after the frame's updates, so each shot comes up to a frame after its 0.3 s.
        for (var i = 1; i < 4; i++)
            Assert.InRange(times[i] - times[i - 1], 0.3, 0.3 + 1.5 / 60);
        Assert.True(host.Runtime.FindObject("Camera")!.GetComponent<Engine.Rendering.FollowCamera>()!.GetNoiseChannel().AmplitudeGain > 0f);

        // Released, it is ready again after its rate; a paused game never gets it ready.
        host.Runtime.Input.SetAxis("Fire", 0f);
        // 0.35 s is longer than the rate, so the gun is ready when time stops. It can then fire
        // that one shot while paused, which makes 4 + 1 = 5, and the remaining frames add none.
        host.RunSeconds(0.35f);
        host.Runtime.Time.TimeScale = 0f;
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.RunFrames(60);
        Assert.Equal(5, Shots);
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(-1f, false, -1f)]
    [InlineData(1f, true, 1f)]   // facing left by flipping the sprite keeps a positive scale: still shoots right
    public void A_shot_leaves_the_muzzle_along_the_facing_with_an_impulse_of_25(float scaleX, bool flipped, float direction)
    {
        using var host = Start();
        var player = host.Runtime.FindObject("Player")!;
        // A negative X scale mirrors the children too, so the muzzle moves from x = 0.7 (0.4 for
        // the gun plus 0.3) to -0.7. That is why the expected position is read from the muzzle and
        // not written as a number.
        player.Transform.LocalScale = new Vector3(scaleX, 1f, 0f);
        player.GetComponent<Engine.Rendering.SpriteRenderer>()!.FlipX = flipped;
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();

        var bullet = Assert.Single(Roots(host, "Plain"));
        var muzzle = host.Runtime.FindObject("Muzzle")!.Transform.Position;
        // In the frame of the shot the bullet has its speed but has not moved yet, so the
        // positions match exactly.
        Assert.Equal(new Vector3(muzzle.X, muzzle.Y, 0f), bullet.Transform.Position);
        // An impulse of 25 on a mass of 2 gives 12.5, with the sign of the facing.
        Assert.Equal(direction * 25f / 2f, bullet.GetComponent<RigidBody>()!.Velocity.X, 3);
        // A half turn can be reported as 180 or -180, hence the absolute value.
        Assert.Equal(direction > 0 ? 0f : 180f, MathF.Abs(bullet.Transform.RotationZ), 3);
    }

    [Fact]
    public void A_bullet_taken_again_while_flying_is_moved_to_the_muzzle_and_pushed_on_top_of_its_speed()
    {
        // With one copy in the pool, the second shot has to take the bullet that is still flying.
        using var host = Start(poolSize: 1);
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();
        // Fire is still held, and 0.31 s is just enough for one more shot at a rate of 0.3 s.
        host.RunSeconds(0.31f);

        Assert.Equal(2, Shots);
        var bullet = Assert.Single(Roots(host, "Plain"));
        // The first push left 12.5 and reuse does not clear it, so the second brings it to 25.
        Assert.Equal(2f * 25f / 2f, bullet.GetComponent<RigidBody>()!.Velocity.X, 3);
        // The muzzle is at x = 0.7, and one frame at speed 25 adds about 0.42. Without the move
        // back, the bullet would be beyond x = 4 by now.
        Assert.InRange(bullet.Transform.Position.X, 0.6f, 1.2f);
    }

    [Theory]
    [InlineData("flash", "Flash")]
    [InlineData("blaster_flash", "BlasterFlash")]
    public void Each_shot_shows_a_muzzle_flash_at_the_muzzle_that_goes_out_after_its_lifetime(string template, string name)
    {
        using var host = Start(flash: template);
        var muzzle = host.Runtime.FindObject("Muzzle")!.Transform;
        // Evaluated anew at each call. The flash is looked for under the muzzle, not among the
        // roots, because it is shown as the muzzle's child.
        List<Transform> Shown() => muzzle.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        // The game's flash animates: every showing starts at the first frame of its star and shrinks to the second.
        string Frames(Transform flash) => flash.SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()?.Frame.ToString() ?? "-";
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();

        var flash = Assert.Single(Shown());
        Assert.Equal(name, flash.SceneObject.Name);
        Assert.Equal(Vector3.Zero, flash.LocalPosition);
        var first = Frames(flash);
        // Counted from the showing, the checks fall after three, five and seven frames. The sixth,
        // where a lifetime of 0.1 s ends, is left out because rounding could decide it either way.
        host.RunFrames(3);
        var second = Frames(flash);
        host.RunFrames(2);
        Assert.Single(Shown());
        host.RunFrames(2);
        Assert.Empty(Shown());

        // The next shots show the same copy again, each for its lifetime: no copy is made per shot.
        flash.LocalPosition = new Vector3(1f, 1f, 0f);
        // Fire is still held, so each pass only waits for the next shot. The copy was just moved
        // off the muzzle, so the first pass also proves that a showing puts it back at zero.
        for (var shot = 0; shot < 3; shot++)
        {
            host.RunUntil(() => Shown().Count > 0, 60);
            Assert.Same(flash, Assert.Single(Shown()));
            Assert.Equal(Vector3.Zero, flash.LocalPosition);
            Assert.Equal(first, Frames(flash));
            host.RunFrames(3);
            Assert.Equal(second, Frames(flash));
            host.RunFrames(4);
            Assert.Empty(Shown());
        }
        // This counts hidden children as well, so a second copy left inactive would be noticed.
        Assert.Single(muzzle.Children);
        // The plain flash has no sprite renderer and gives "-" both times, so the frame numbers
        // mean something just for the game's own template.
        if (template == "blaster_flash")
            Assert.Equal(("0", "1"), (first, second));
    }

    [Fact]
    public void A_shot_closes_an_open_dialogue_box_and_brings_the_gun_out_of_its_conversation_pose()
    {
        using var host = Start(Story.DialogueBox.Objects);
        var gun = NormGun.Instance!;
        var animator = gun.SceneObject.GetComponent<AnimationStateMachine>()!;
        Assert.True(animator.GetBool("IsShooting"));
        // The pose is entered first, so that IsShooting is false and the shot has something to
        // change back.
        gun.StartConv();
        Assert.False(animator.GetBool("IsShooting"));

        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();

        Assert.NotNull(DialogeManager.Instance);
        Assert.True(animator.GetBool("IsShooting"));
        Assert.True(animator.IsTriggerSet("ShootNow"));
    }

    [Fact]
    public void A_bullet_stops_at_the_first_solid_thing_and_wears_down_what_breaks()
    {
        // Everything stands at the muzzle's height of -0.2, in the order the bullet meets it: a
        // trigger zone at x = 2, the ball at 3, and the block, whose near face is at 3.5. The
        // firewall is out of contact because it has no collider; it is there as the block's
        // target.
        const string walls = """
              - name: Zone
                position: [2, -0.2]
                components:
                  - BoxCollider: { IsTrigger: true, Size: [0.5, 3] }
              - name: Ball
                position: [3, -0.2]
                components:
                  - CircleCollider: { IsTrigger: true, Radius: 0.2 }
                  - Fireball
              - name: Block
                layer: 8
                position: [4, -0.2]
                components:
                  - BoxCollider: { Size: [1, 3] }
                  - Breakable: { Hits: 2, Target: "@/Firewall" }
              - name: Firewall
                position: [10, 0]

            """;
        using var host = Start(walls, bullet: "bullet");
        var block = host.Runtime.FindObject("Block")!;
        var ball = host.Runtime.FindObject("Ball")!;
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();
        // Releasing after one step limits each round to a single bullet. The 0.3 s that follow let
        // it fly up to 7.5 units (impulse 25 on mass 1), well past the block, and also make the
        // gun ready for the next round.
        host.Runtime.Input.SetAxis("Fire", 0f);
        host.RunSeconds(0.3f);

        // Through the zone, the first bolt meets a cannon ball in flight: both are gone.
        Assert.False(ball.ActiveSelf);
        Assert.Empty(Roots(host, "Bullet"));
        Assert.Single(Roots(host, "Spark"));
        // The hit sound belongs to solid things: meeting the ball leaves a spark but does not play
        // it.
        Assert.Equal(0, AudioManager.Instance!.GetSource("BulletHit")!.PlayCount);

        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();
        host.Runtime.Input.SetAxis("Fire", 0f);
        host.RunSeconds(0.3f);

        // The next is stopped at the block, which takes a hit and stands.
        Assert.Empty(Roots(host, "Bullet"));
        Assert.True(block.ActiveSelf);
        Assert.Equal(1, AudioManager.Instance!.GetSource("BulletHit")!.PlayCount);

        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();
        host.Runtime.Input.SetAxis("Fire", 0f);
        host.RunSeconds(0.3f);
        Assert.False(block.ActiveSelf);
        // The target is switched off, not removed, so it has to be searched for among the inactive
        // objects too.
        Assert.False(Assert.Single(Roots(host, "Firewall", activeOnly: false)).ActiveSelf);
        Assert.Equal(1, AudioManager.Instance.GetSource("Glitched")!.PlayCount);

        // With nothing in the way a bullet ends its flight on its own.
        host.Runtime.Input.SetAxis("Fire", 1f);
        host.Step();
        host.Runtime.Input.SetAxis("Fire", 0f);
        // The bullet's LifeTime is 1 s: after about 0.52 s it is still flying, after about 1.12 s
        // it is gone.
        host.RunSeconds(0.5f);
        Assert.Single(Roots(host, "Bullet"));
        host.RunSeconds(0.6f);
        Assert.Empty(Roots(host, "Bullet"));

        // Switched on again (a pooled copy reused), it stands whole.
        block.SetActive(true);
        // The block breaks at two hits and has already taken both. It survives this one because
        // being switched on starts the count again.
        block.GetComponent<Breakable>()!.Hit();
        Assert.True(block.ActiveSelf);
    }
}
