/*
 * Tests the counterpart's gun and its shots in the shared level, where one host step is 0.02 s.
 * Some tests let the gun fire by itself and watch sounds, flashes and pool copies; others take a
 * shot from the pool and hand it a contact directly, which leaves aim and flight out of the
 * matter. Many mark the player as dead first, so that a hit does not end the game while the gun is
 * being watched. Sounds are checked by the number of times a clip has played.
 */
using System.Numerics;
using Engine.Physics;
using Game.Counterpart;
using Game.Hazards;
using Game.State;

namespace Game.Tests.Counterpart;

public sealed class EvilFireTests
{
    private static EvilFire Gun(CounterpartScene scene) => scene.Evil.Transform.Find("Gun")!.SceneObject.GetComponent<EvilFire>()!;

    /// <summary>
    /// Shots fall due at 1.5, 3, 4.5 and 6 s after the arrival, and the next at 7.5 s, so 6.2 s
    /// holds exactly four.
    /// </summary>
    [Fact]
    public void The_first_shot_comes_a_delay_after_the_arrival_and_the_next_at_the_same_rhythm()
    {
        // A dead player is not killed again, so the shots go on; the player holds still, so every shot is heard.
        using var scene = new CounterpartScene(player: new Vector2(20f, 0f));
        scene.Player.isAlive = false;
        var shots = new List<float>();
        scene.Evil.SceneObject.SetActive(true);
        var arrival = scene.Now;
        var heard = 0;
        while (scene.Now < arrival + 6.2f)
        {
            scene.Host.Step();
            // A rise in the play count marks a shot, timed at the end of the step that fired it.
            // That is why the range below allows one step of 0.02 s and a little rounding.
            if (CounterpartScene.Plays("GunShot") != heard)
            {
                heard = CounterpartScene.Plays("GunShot");
                shots.Add(scene.Now - arrival);
            }
        }

        Assert.Equal(4, shots.Count);
        for (var i = 0; i < shots.Count; i++)
            Assert.InRange(shots[i], 1.5f * (i + 1), 1.5f * (i + 1) + 0.021f);
    }

    [Fact]
    public void Each_shot_leaves_the_muzzle_from_rest_along_the_barrel_with_a_flash_and_a_puff()
    {
        using var scene = new CounterpartScene(player: new Vector2(20f, 0f));
        scene.Player.isAlive = false;
        var evil = scene.BringIn();
        // Copies that are still "flying" from an earlier use; each shot must start from rest.
        foreach (var copy in scene.Runtime.RootObjects.Where(o => o.Name == "Shot"))
            copy.GetComponent<RigidBody>()!.Velocity = new Vector2(-50f, 20f);

        // 200 steps are 4 s, ample for a first shot due 1.5 s after the arrival. Stopping on the
        // step of the shot lets the position be compared before the shot has moved.
        Assert.True(scene.Host.RunUntil(() => CounterpartScene.Plays("GunShot") == 1, 200));

        var gun = Gun(scene);
        var shot = Assert.Single(scene.Active("Shot"));
        var muzzle = gun.t!.Position;
        var dir = gun.Transform.Right;
        Assert.Equal(new Vector2(muzzle.X, muzzle.Y), shot.Transform.Position2);
        // Speed 32 along the barrel and nothing else: any of the old velocity (-50, 20) left in
        // the copy would show up here.
        Assert.True(Vector2.Distance(new Vector2(dir.X, dir.Y) * 32f, shot.GetComponent<RigidBody>()!.Velocity) < 1e-3f);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(gun.Transform.Rotation, shot.Transform.Rotation)) > 0.9999f);
        Assert.Equal(new Vector2(muzzle.X, muzzle.Y), Assert.Single(scene.Active("Flash")).Transform.Position2);
        // Other puffs may be out at the same time, so it is enough that one of them sits at the
        // muzzle.
        Assert.Contains(scene.Active("Smoke"), s => s.Transform.Position2 == new Vector2(muzzle.X, muzzle.Y));
        // The gun stays pinned at its place on the body.
        Assert.Equal(new Vector3(-0.64f, -0.32f, 0f), gun.Transform.LocalPosition);
        Assert.Same(evil.Transform, gun.Main);
    }

    [Theory]
    [InlineData(0f, 10f, 90f)]
    [InlineData(-10f, 0f, 180f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, -10f, -90f)]
    [InlineData(10f, 10f, 45f)]
    public void The_gun_turns_its_barrel_from_the_muzzle_to_the_player(float dx, float dy, float degrees)
    {
        using var scene = new CounterpartScene();
        scene.Player.isAlive = false;
        scene.BringIn();
        var gun = Gun(scene);
        var pivot = gun.Transform.Position;
        // The player is placed relative to the gun's pivot, so the offset gives the angle: (10,
        // 10) is 45 degrees and (0, -10) is -90.
        scene.Player.Transform.Position = new Vector3(pivot.X + dx, pivot.Y + dy, 0f);

        scene.Host.RunFrames(5); // the muzzle swings with the barrel, so the aim settles over a few steps

        var right = gun.Transform.Right;
        var want = degrees * MathF.PI / 180f;
        // Comparing cosine and sine avoids the jump between 180 and -180 degrees. For 45 degrees
        // both are 0.71 at two decimals.
        Assert.Equal(MathF.Cos(want), right.X, 2);
        Assert.Equal(MathF.Sin(want), right.Y, 2);
    }

    /// <summary>
    /// The limit itself still counts: 30 is heard and 30.01 is not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void The_shot_is_heard_only_within_thirty_units_of_the_counterpart(float distance, bool heard)
    {
        using var scene = new CounterpartScene();
        scene.Player.isAlive = false;
        var evil = scene.BringIn();
        var body = evil.Transform.Position;
        scene.Player.Transform.Position = new Vector3(body.X + distance, body.Y, 0f);

        // Waits for the flash and not for the sound, since the far case fires without one.
        Assert.True(scene.Host.RunUntil(() => scene.Active("Flash").Count == 1, 200), "no shot");
        Assert.Equal(heard ? 1 : 0, CounterpartScene.Plays("GunShot"));
    }

    [Fact]
    public void A_shot_makes_its_own_sound_where_the_pool_puts_it_once_per_shot_and_only_near_the_player()
    {
        using var scene = new CounterpartScene(player: new Vector2(0f, 50f));
        var pool = ObjectPooler.Instance!;

        // Heard where it is put, not where the pool kept it: the copies wait 50 units from the player.
        pool.SpawnFromPool(5, new Vector2(29f, 50f), Quaternion.Identity);
        // Two steps, so a sound that repeated while the shot is out would be counted twice.
        scene.Host.Step();
        scene.Host.Step();
        Assert.Equal(1, CounterpartScene.Plays("EvilShot"));

        // 31 units from the player is beyond the 30 set on the shot's SpawnSound, so the count
        // stays at 1.
        pool.SpawnFromPool(5, new Vector2(31f, 50f), Quaternion.Identity);
        scene.Host.Step();
        Assert.Equal(1, CounterpartScene.Plays("EvilShot"));
    }

    [Theory]
    [InlineData("Floor", 10f, true, false, false)]
    [InlineData("Player", 10f, true, true, true)]     // fast to the right: stays and pushes
    [InlineData("Player", 3f, true, false, true)]
    [InlineData("Player", -10f, true, false, true)]   // every leftward shot vanishes on the player
    [InlineData("Player", 10f, false, true, false)]   // the dead are not killed twice
    public void A_shot_vanishes_on_what_it_touches_unless_it_drives_right_into_the_player_and_kills_the_living(
        string target, float vx, bool alive, bool stays, bool kills)
    {
        using var scene = new CounterpartScene();
        scene.Player.isAlive = alive;
        // Taken out far from the floor and the player, so the only contact is the one handed to it
        // below.
        var shot = ObjectPooler.Instance!.SpawnFromPool(5, new Vector2(-50f, 50f), Quaternion.Identity);
        shot.GetComponent<RigidBody>()!.Velocity = new Vector2(vx, 0f);

        CounterpartScene.Touch(shot, scene.Find(target));
        Assert.Equal(stays, shot.ActiveSelf);
        Assert.Equal(kills ? 1 : 0, SavedData.Instance!.DeathCount);

        if (stays)
        {
            // A shot that pushes the player stays for as long as the contact lasts and goes when
            // it ends.
            CounterpartScene.Touch(shot, scene.Find(target), Engine.Physics.ContactPhase.Stay);
            Assert.True(shot.ActiveSelf);
            CounterpartScene.Touch(shot, scene.Find(target), Engine.Physics.ContactPhase.Exit);
            Assert.False(shot.ActiveSelf);
        }
        if (kills)
        {
            // As a fireball's: the game freezes 0.7 s after the hit, though the shot may be gone.
            scene.Host.RunSeconds(0.66f);
            Assert.Equal(1f, scene.Runtime.Time.TimeScale);
            scene.Host.RunSeconds(0.06f);
            Assert.Equal(0f, scene.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void With_the_invincibility_assist_a_shot_that_touches_the_player_neither_kills_nor_freezes_the_game()
    {
        using var scene = new CounterpartScene();
        Game.Comfort.PlayerComfort.Instance.Settings.invincible = true;
        var shot = ObjectPooler.Instance!.SpawnFromPool(5, new Vector2(-50f, 50f), Quaternion.Identity);
        shot.GetComponent<RigidBody>()!.Velocity = new Vector2(10f, 0f);

        CounterpartScene.Touch(shot, scene.Find("Player"));
        // A full second outlasts the 0.7 s after which a deadly hit would have frozen the game.
        scene.Host.RunSeconds(1f);

        Assert.True(scene.Player.isAlive);
        Assert.Equal(0, SavedData.Instance!.DeathCount);
        Assert.Equal(1f, scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_real_shot_kills_a_player_standing_in_the_open_and_a_wall_between_them_stops_it()
    {
        using var open = new CounterpartScene(player: new Vector2(8f, 0f));
        open.BringIn();
        // BringIn uses up 0.6 s, so the first shot comes about 0.9 s into this wait and needs
        // about a quarter of a second for the 8 units. 150 steps are 3 s.
        Assert.True(open.Host.RunUntil(() => !open.Player.isAlive, 150), "the shot never reached the player");
        Assert.Equal(1, SavedData.Instance!.DeathCount);

        // The wall fills x 3.5 to 4.5 and y -2 to 4, right across the line of fire. The two-space
        // indent that remains in the text makes it one more entry in the level's object list.
        using var covered = new CounterpartScene("""
              - name: Wall
                layer: 8
                position: [4, 1]
                components:
                  - BoxCollider: { Size: [1, 6] }

            """, player: new Vector2(8f, 0f));
        covered.BringIn();
        // With the 0.6 s of BringIn this ends 4.1 s after the arrival: past the shots at 1.5 and 3
        // s, before the one at 4.5 s.
        covered.Host.RunSeconds(3.5f); // two shots, the last well past the wall
        Assert.True(covered.Player.isAlive);
        Assert.Empty(covered.Active("Shot"));
        Assert.Equal(2, CounterpartScene.Plays("GunShot"));
    }
}
