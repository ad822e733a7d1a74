namespace Game.Tests.Hazards;

/// <summary>
/// A level with everything the kill routine and the impact effects reach: audio, death screen, glitch,
/// camera shake and a floating player at PLAYERX; extra objects are appended to it. Build index 1.
/// </summary>
public sealed class KillScene : LevelFixture
{
    private static readonly string Menu = ScenePieces.Menu("Impact", "ImpactBig", "Glitched", "GunShot", "Disappear");

    private static readonly string Level = "name: Level\nobjects:\n"
        + ScenePieces.DeathScreen("[{ Quote: q, AfterDeath: 0 }]")
        + ScenePieces.GlitchAndCamera
        + """
          - name: Player
            tag: Player
            position: [PLAYERX, 0]
            components:
              - RigidBody: { GravityScale: PLAYERGRAVITY, FreezeRotation: true }
              - BoxCollider: { Size: [1, 1] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement
          - name: Rock
            position: [0, -50]
            components:
              - BoxCollider: { Size: [1, 1] }

        """;

    /// <summary>
    /// The pools the cannons and crumbling platforms spawn from: smoke (1), a ball that flies straight, kills
    /// on contact and expires after 4 seconds (2), a muzzle flash (3) and a break-up effect (4).
    /// </summary>
    public const string Pools = """
          - name: Pool
            components:
              - ObjectPooler:
                  pools:
                    - { Index: 1, prefab: templates/puff, size: 2 }
                    - { Index: 2, prefab: templates/ball, size: 2 }
                    - { Index: 3, prefab: templates/puff, size: 2 }
                    - { Index: 4, prefab: templates/puff, size: 2 }

        """;

    private const string Ball = """
        name: Ball
        components:
          - RigidBody: { GravityScale: 0 }
          - CircleCollider: { IsTrigger: true, Radius: 0.2 }
          - Fireball
          - Lifetime: { Seconds: 4 }
        """;

    public KillScene(string extraObjects = "", float playerX = 0f, float playerGravity = 0f)
        : base(Content(extraObjects, playerX, playerGravity))
    {
    }

    private static TempContent Content(string extraObjects, float playerX, float playerGravity)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var level = Level.Replace("PLAYERX", playerX.ToString(culture)).Replace("PLAYERGRAVITY", playerGravity.ToString(culture)) + extraObjects;
        return WithKillRoutine(Menu, level)
            .Write("templates/ball.yaml", Ball)
            .Write("templates/puff.yaml", "name: Puff\n")
            .Write("art/block.yaml", "sprite: block\npixelsPerUnit: 1\npalette:\n  C: \"#33ffee\"\nframes:\n  - |\n    CC\n    CC\n");
    }

    /// <summary>Runs frames until the game clock reaches a time (within one frame step).</summary>
    public void RunTo(float time)
    {
        while (Host.Runtime.Time.Time < time - 1e-4f)
            Host.Step();
    }

    /// <summary>The named object's collider begins to touch the named target's.</summary>
    public void Touch(string target, string visitor) => Touch(Find(target), Find(visitor));
}
