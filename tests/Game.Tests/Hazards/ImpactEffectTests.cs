/*
 * Checks two contact effects: BigCollisionEffect, which plays a thud and shakes the camera, and
 * TouchAndPoof, which glitches the screen and removes another object once. Most checks send a
 * single zone entry or contact by hand and then read play counts, the shake and the glitch from
 * the KillScene. The last test drops a real body instead, so that physics produces the entries of
 * several colliders.
 */
using System.Numerics;
using Game.Hazards;
using Game.Player;

namespace Game.Tests.Hazards;

public sealed class ImpactEffectTests
{
    /// <summary>
    /// The blank last line makes the text end in a newline, so that more objects can be appended to
    /// it as further list items.
    /// </summary>
    private const string Objects = """
          - name: Thud
            position: [3, 20]
            components:
              - BoxCollider: { IsTrigger: true, Size: [1, 1] }
              - BigCollisionEffect: { SoundDistance: 5 }
          - name: Poof
            position: [0, 50]
            components:
              - BoxCollider: { Size: [1, 1] }
              - TouchAndPoof: { DestroyIt: "@/Wall" }
          - name: Wall

        """;

    /// <summary>
    /// Thud sits at (3, 20) with a SoundDistance of 5, so a player at y 16 is 4 away and hears it,
    /// while one at y 14.99 is 5.01 away and does not. The last two rows put the player right on
    /// the spot, so only the visitor or the player's death can silence the effect.
    /// </summary>
    [Theory]
    [InlineData("Rock", true, 3f, 16f, true)]
    [InlineData("Rock", true, 3f, 14.99f, false)]
    [InlineData("Player", true, 3f, 20f, false)]
    [InlineData("Rock", false, 3f, 20f, false)]
    public void A_heavy_impact_near_the_living_player_thuds_and_shakes_the_camera_hard(string visitor, bool alive, float playerX, float playerY, bool effect)
    {
        using var scene = new KillScene(Objects);
        PlayerMovement.Instance!.Transform.Position = new Vector3(playerX, playerY, 0f);
        PlayerMovement.Instance.isAlive = alive;

        scene.Enter("Thud", visitor);

        Assert.Equal(effect ? 1 : 0, KillScene.Plays("ImpactBig"));
        Assert.Equal(effect ? 5.7f : 0f, scene.Shake);
        scene.Host.RunSeconds(0.32f);
        Assert.Equal(0f, scene.Shake);
    }

    [Fact]
    public void The_first_touch_by_the_player_glitches_and_removes_the_object_and_later_touches_do_nothing()
    {
        using var scene = new KillScene(Objects);
        // Fetched before the touch, because Find throws for an object that is no longer there.
        var wall = scene.Find("Wall");

        scene.Touch("Poof", "Rock");
        Assert.False(scene.Find("Poof").GetComponent<TouchAndPoof>()!.didIt);
        Assert.Equal(0, KillScene.Plays("Glitched"));

        scene.Touch("Poof", "Player");
        Assert.True(scene.Glitching);
        Assert.Equal(1, KillScene.Plays("Glitched"));
        scene.Host.Step();
        Assert.True(wall.IsDestroyed);

        // The glitch has to end first, or the last check could not tell a new glitch from the old
        // one.
        scene.Host.RunSeconds(0.4f);
        Assert.False(scene.Glitching);
        scene.Touch("Poof", "Player");
        Assert.Equal(1, KillScene.Plays("Glitched"));
        Assert.False(scene.Glitching);
    }

    // A falling block lands with its body's collider and its spikes' trigger: one thud, and one more each
    // time it lands again after leaving.
    [Fact]
    public void A_body_with_several_colliders_thuds_once_each_time_it_lands()
    {
        // The floor's top is at 19.5, so the block comes to rest around y 20, inside Thud's zone
        // (19.5 to 20.5). The spikes reach down to the body's lower edge, so both colliders enter
        // the zone.
        const string block = """
              - name: Floor
                position: [3, 19]
                components:
                  - BoxCollider: { Size: [6, 1] }
              - name: Block
                position: [3, 23]
                components:
                  - RigidBody: { GravityScale: 1, FreezeRotation: true }
                  - BoxCollider: { Size: [1, 1] }
                children:
                  - name: Spikes
                    position: [0, -0.4]
                    components:
                      - BoxCollider: { IsTrigger: true, Size: [0.8, 0.2] }

            """;
        using var scene = new KillScene(Objects + block);
        // Below the floor and out of the block's way, yet only 4 from Thud and so within its
        // SoundDistance.
        PlayerMovement.Instance!.Transform.Position = new Vector3(3f, 16f, 0f);

        scene.Host.RunSeconds(1.5f);
        Assert.Equal(1, KillScene.Plays("ImpactBig"));
        // Lifting the block takes both colliders out of the zone, which makes the next fall a new
        // landing. The play count is a running total, hence 2 below.
        scene.Find("Block").Transform.Position = new Vector3(3f, 23f, 0f);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(2, KillScene.Plays("ImpactBig"));
    }
}
