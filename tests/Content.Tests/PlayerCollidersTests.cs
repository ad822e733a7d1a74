/*
 * Places trigger zones and a crate in the running first level and counts how often the zones
 * react. Level1 starts the host and lets the scene settle, Zone builds a trigger around the
 * component under test, and the tests then hold the run axis so that the player passes through.
 * Effects are read from sound play counts, the save and the scenes loaded.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.Audio;
using Game.Hazards;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>The shared level template's player seen from zones that tell the player apart from everything else.</summary>
public sealed class PlayerCollidersTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The second of running comes before any
    /// position is read, so that zones are placed from where the player has settled.
    /// </summary>
    private static HeadlessHost Level1()
    {
        var host = GameRun.Host(new HostOptions { Scene = 2 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunSeconds(1f);
        return host;
    }

    /// <summary>
    /// The collider is made a trigger and sized before T is added, so T never sits beside a solid
    /// or unsized box.
    /// </summary>
    private static SceneObject Zone<T>(HeadlessHost host, Vector2 at, Vector2 size) where T : Component, new()
    {
        var zone = host.Runtime.CreateObject(typeof(T).Name);
        zone.Transform.Position = new Vector3(at, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        zone.AddComponent<T>();
        return zone;
    }

    [Fact]
    public void The_player_walking_into_an_impact_zone_makes_no_sound_and_a_crate_landing_in_it_does()
    {
        using var host = Level1();
        // This is a copy of the starting position, not the player, so player.X stays fixed while
        // the player runs: the zone covers 1.25 to 2.75 units ahead and the run ends beyond 4.
        var player = PlayerMovement.Instance!.Transform.Position;
        var zone = Zone<BigCollisionEffect>(host, new Vector2(player.X + 2f, player.Y), new Vector2(1.5f, 3f));
        zone.GetComponent<BigCollisionEffect>()!.SoundDistance = 10f;
        var thuds = AudioManager.Instance!.GetSource("ImpactBig")!;

        host.Runtime.Input.SetAxis("Horizontal", 1f);
        host.RunUntil(() => PlayerMovement.Instance!.Transform.Position.X > player.X + 4f, 300);
        host.Runtime.Input.SetAxis("Horizontal", 0f);
        host.RunSeconds(0.5f);
        Assert.Equal(0, thuds.PlayCount);

        var crate = host.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(player.X + 2f, player.Y + 4f, 0f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        host.RunSeconds(1.5f);
        Assert.Equal(1, thuds.PlayCount);
    }

    [Fact]
    public void Zones_that_act_once_for_the_player_act_once_when_all_its_colliders_enter()
    {
        using var host = Level1();
        var start = PlayerMovement.Instance!.Transform.Position;
        // The two zones cover 1.5 to 2.5 and 4.5 to 5.5 units ahead, so the player finishes the
        // level first and then meets the hazard before the next scene loads.
        Zone<LevelEndTrigger>(host, new Vector2(start.X + 2f, start.Y), new Vector2(1f, 3f));
        Zone<LavaOrSomething>(host, new Vector2(start.X + 5f, start.Y), new Vector2(1f, 3f));
        var deaths = SavedData.Instance!.DeathCount;
        var loads = new List<int>();
        host.Runtime.SceneManager.SceneLoaded += s => loads.Add(s.BuildIndex);

        host.Runtime.Input.SetAxis("Horizontal", 1f);
        host.RunSeconds(0.9f);

        Assert.Equal(deaths + 1, SavedData.Instance.DeathCount);
        Assert.Equal(1, AudioManager.Instance!.GetSource("Impact")!.PlayCount);
        host.RunSeconds(1f);
        Assert.Equal([3], loads);
        Assert.Equal(2, SavedData.Instance.UnlockedLevels);
    }
}
