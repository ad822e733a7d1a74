/*
 * Checks what a Fireball does on contact: it kills a living player, switches itself off, and the
 * game freezes a moment later. Each test builds its own KillScene first and only then reads
 * statics such as PlayerMovement.Instance. The first two tests dispatch the zone entry by hand
 * through Enter, while the last two let physics, the cannon and the pool run in game time.
 */
using System.Numerics;
using Game.Hazards;
using Game.Player;
using Game.State;

namespace Game.Tests.Hazards;

public sealed class FireballTests
{
    private const string Loose = """
          - name: Ball
            position: [0, 30]
            components:
              - RigidBody: { GravityScale: 0 }
              - CircleCollider: { IsTrigger: true, Radius: 0.2 }
              - Fireball

        """;

    [Fact]
    public void A_ball_touching_the_living_player_kills_vanishes_and_freezes_the_game_later()
    {
        using var scene = new KillScene(Loose);
        scene.Enter("Ball", "Player");

        Assert.False(PlayerMovement.Instance!.isAlive);
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        // The pattern passes both for a ball that is switched off and for a lookup that finds
        // nothing.
        Assert.False(scene.Host.Runtime.FindObject("Ball") is { ActiveSelf: true });
        // At 0.66 s after the hit the clock still runs and at 0.72 s it stands still, which
        // brackets a freeze at about 0.7 s.
        scene.Host.RunSeconds(0.66f);
        Assert.Equal(1f, scene.Host.Runtime.Time.TimeScale);
        scene.Host.RunSeconds(0.06f);
        Assert.Equal(0f, scene.Host.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Rock")]
    public void A_ball_touching_a_dead_player_or_a_wall_only_vanishes(string visitor)
    {
        using var scene = new KillScene(Loose);
        // Setting the flag directly bypasses the kill routine, so a death counted below could only
        // come from the ball.
        PlayerMovement.Instance!.isAlive = false;
        scene.Enter("Ball", visitor);
        scene.Host.RunSeconds(1f);

        Assert.Equal(0, SavedData.Instance!.DeathCount);
        Assert.Equal(1f, scene.Host.Runtime.Time.TimeScale);
        // Single throws if the ball is gone, so this also shows that it is switched off and not
        // destroyed.
        var ball = scene.Host.Runtime.RootObjects.Single(o => o.Name == "Ball");
        Assert.False(ball.ActiveSelf);
    }

    [Fact]
    public void A_cannon_ball_flies_into_the_player_and_kills()
    {
        using var scene = new KillScene("""
              - name: Cannon
                components:
                  - AnimationStateMachine
                  - Cannon: { t: "@Muzzle", BuletSpeed: 10 }
                children:
                  - name: Muzzle
                    position: [-1, 0]

            """ + KillScene.Pools, playerX: -8f);

        Assert.True(scene.Host.RunUntil(() => !PlayerMovement.Instance!.isAlive, 250), "the ball never reached the player");
        Assert.InRange(scene.Now, 3.5f, 4.5f);
        Assert.Equal(1, SavedData.Instance!.DeathCount);
    }

    [Fact]
    public void A_ball_that_hits_nothing_goes_back_to_its_pool_and_a_reused_copy_keeps_its_own_time()
    {
        using var scene = new KillScene(KillScene.Pools);
        var pool = ObjectPooler.Instance!;
        var a = pool.SpawnFromPool(2, new Vector2(0, 20), Quaternion.Identity);
        a.GetComponent<Engine.Physics.RigidBody>()!.AddImpulse(new Vector2(5, 0));
        scene.Host.RunSeconds(3f);
        Assert.True(a.ActiveSelf);
        scene.Host.RunSeconds(1.1f);
        Assert.False(a.ActiveSelf);

        // Switched off early by a hit, then taken again: the first flight's timer does not cut the second short.
        // (Two balls that meet vanish together, so each copy is taken at a place of its own.)
        pool.SpawnFromPool(2, new Vector2(0, 40), Quaternion.Identity);
        Assert.Same(a, pool.SpawnFromPool(2, new Vector2(0, 20), Quaternion.Identity));
        // With 2 s flown before the switch-off and 3 s after it, a timer left from the first
        // flight would end at 4 s and fail the next check; a fresh one lasts until 4 s after the
        // second spawn.
        scene.Host.RunSeconds(2f);
        a.SetActive(false);
        pool.SpawnFromPool(2, new Vector2(0, 60), Quaternion.Identity);
        Assert.Same(a, pool.SpawnFromPool(2, new Vector2(0, 20), Quaternion.Identity));
        scene.Host.RunSeconds(3f);
        Assert.True(a.ActiveSelf);
        scene.Host.RunSeconds(1.1f);
        Assert.False(a.ActiveSelf);
    }
}
