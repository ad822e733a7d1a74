using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.Counterpart;
using Game.Hazards;
using Game.Player;

namespace Content.Tests;

/// <summary>
/// Every kind of shot the game fires, taken from its level's pool and sent at the speed the game gives it,
/// against a wall one ground tile thick: it stops there (each kind vanishes on what it meets) and is never
/// seen beyond the wall's far face.
/// </summary>
public sealed class ProjectileWallTests
{
    private const float WallX = 10.5f;
    private const float Height = 200.5f;

    public static TheoryData<string, string, int> Shots => new()
    {
        // Level 2 has the fastest cannon of the game (a trigger cannon at 5.5).
        { "cannon ball", "levels/level2.tmx", 2 },
        { "player's bolt", "levels/level7.tmx", 5 },
        { "counterpart's shot", "levels/level11.tmx", 5 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_at_its_speed_stops_at_a_wall_one_tile_thick(string kind, string level, int pool)
    {
        using var host = GameRun.Host(new HostOptions { Scene = GameRun.BuildIndex(level) });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        var runtime = host.Runtime;
        var shot = ObjectPooler.Instance!.SpawnFromPool(pool, new Vector2(WallX - 3.5f, Height), Quaternion.Identity);
        var body = shot.GetComponent<RigidBody>()!;
        var speed = kind switch
        {
            "cannon ball" => FastestCannon(runtime) / body.Mass,
            "player's bolt" => NormGun.BoltPush / body.Mass,
            _ => EvilFire.ShotPush / body.Mass,
        };
        // High above the level, where nothing else is.
        var wall = runtime.CreateObject("Wall");
        wall.Layer = 8;
        wall.Transform.Position2 = new Vector2(WallX, Height);
        wall.AddComponent<BoxCollider>().Size = Vector2.One;
        body.Velocity = new Vector2(speed, 0f);

        var farthest = float.MinValue;
        for (var frame = 0; frame < 180 && shot.ActiveSelf; frame++)
        {
            host.Step();
            if (shot.ActiveSelf)
                farthest = MathF.Max(farthest, shot.Transform.Position.X);
        }

        Assert.False(shot.ActiveSelf, $"the {kind} at {speed} units a second did not stop at the wall");
        Assert.True(farthest < WallX + 0.5f, $"the {kind} at {speed} units a second was seen at x = {farthest}, past the wall");
    }

    // The cannons' speeds as the level sets them: the impulse along their firing direction.
    private static float FastestCannon(Runtime runtime)
    {
        var components = new List<Component>();
        runtime.FindObjectsOfType(components, includeInactive: true);
        var fastest = 0f;
        foreach (var c in components)
            if (c.GetType().GetField("BuletSpeed")?.GetValue(c) is float speed)
            {
                var direction = c.GetType().GetField("FireDir")?.GetValue(c) is Vector2 d && d != Vector2.Zero ? d.Length() : 1f;
                fastest = MathF.Max(fastest, speed * direction);
            }
        Assert.True(fastest > 0f, "the level has no cannon");
        return fastest;
    }
}
