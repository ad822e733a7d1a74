using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Counterpart;
using Game.Player;

namespace Game.Tests.Counterpart;

/// <summary>
/// A level with what the counterpart reaches: sounds, death screen, glitch, camera shake, the pools of its
/// dust, flash and shots, a player held still at PLAYER (nothing pushes it) and the hidden counterpart
/// standing on a long floor at EVIL. Extra objects are appended. Build index 1; the frame step is one physics step.
/// </summary>
public sealed class CounterpartScene : LevelFixture
{
    private static readonly string Menu = ScenePieces.Menu("Impact", "Fall", "Glitched", "GunShot", "Jump", "EvilShot");

    private static readonly string Level = "name: Level\nobjects:\n"
        + ScenePieces.DeathScreen("[{ Quote: q, AfterDeath: 0 }]")
        + ScenePieces.GlitchAndCamera
        + """
          - name: Pool
            components:
              - ObjectPooler:
                  pools:
                    - { Index: 0, prefab: templates/landing, size: 3 }
                    - { Index: 1, prefab: templates/smoke, size: 8 }
                    - { Index: 3, prefab: templates/flash, size: 3 }
                    - { Index: 5, prefab: templates/shot, size: 3 }
          - name: Player
            tag: Player
            layer: 3
            position: [PLAYER]
            components:
              - RigidBody: { BodyType: Kinematic, FreezeRotation: true }
              - BoxCollider: { Size: [0.7, 1.2] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement: { Speed: 6 }
          - name: Evil
            layer: 14
            position: [EVIL]
            components:
              - RigidBody: { GravityScale: 3, FreezeRotation: true }
              - BoxCollider: { Size: [0.7, 1.2] }
              - AnimationStateMachine
              - SpriteRenderer
              - EvilMove: { Speed: 6, Effect: "@Effect" }
            children:
              - name: Effect
                position: [0, -0.55]
              - name: Feet
                layer: 14
                position: [0, -0.62]
                components:
                  - BoxCollider: { IsTrigger: true, Size: [0.6, 0.16] }
                  - EvilGrounded1: { playerMovement: "@..:EvilMove", effect: "@../Effect", animator: "@..:AnimationStateMachine" }
              - name: Gun
                layer: 14
                components:
                  - RigidBody: { BodyType: Kinematic }
                  - EvilFire: { Main: "@..", t: "@Muzzle" }
                children:
                  - name: Muzzle
                    position: [0.5, 0]
          - name: Floor
            layer: 8
            position: [0, -1.1]
            components:
              - BoxCollider: { Size: [400, 1] }

        """;

    // The counterpart's shot: solid, weightless, deadly to the player, and gone on what it should not touch.
    private const string Shot = """
        name: Shot
        layer: 15
        components:
          - RigidBody: { GravityScale: 0, FreezeRotation: true }
          - BoxCollider: { Size: [0.3, 0.2] }
          - DeadlyShot
          - EvilFireball: { rb: "@:RigidBody" }
          - SpawnSound: { sound: EvilShot, howMuch: 30 }
        """;

    public CounterpartScene(string extraObjects = "", Vector2? player = null, Vector2? evil = null)
        : base(Content(extraObjects, player, evil))
    {
    }

    private static TempContent Content(string extraObjects, Vector2? player, Vector2? evil)
    {
        var level = Level
            .Replace("PLAYER", Pair(player ?? new Vector2(20f, 5f)))
            .Replace("EVIL", Pair(evil ?? new Vector2(0f, 0f))) + extraObjects;
        return WithKillRoutine(Menu, level)
            .Write("templates/landing.yaml", "name: Landing\n")
            .Write("templates/smoke.yaml", "name: Smoke\n")
            .Write("templates/flash.yaml", "name: Flash\n")
            .Write("templates/shot.yaml", Shot)
            // As in the game: the counterpart passes the player, and its shots pass it and each other.
            .Write("settings/physics.yaml", "ignore: [[14, 3], [14, 15], [15, 15]]\n");
    }

    private static string Pair(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X}, {v.Y}");

    public EvilMove Evil => EvilMove.Instance!;

    public PlayerMovement Player => PlayerMovement.Instance!;

    /// <summary>The pool copies of a template's name that are switched on.</summary>
    public List<SceneObject> Active(string name)
    {
        var list = new List<SceneObject>();
        foreach (var root in Runtime.RootObjects)
            if (root.Name == name && root.ActiveSelf)
                list.Add(root);
        return list;
    }

    public float Volume
    {
        get
        {
            Runtime.Assets.Load<AudioMixer>("audio/mixer").GetFloat("MyExposedParam", out var db);
            return db;
        }
    }

    /// <summary>Switches the counterpart on and lets it settle on the floor.</summary>
    public EvilMove BringIn()
    {
        Evil.SceneObject.SetActive(true);
        Host.RunFrames(30);
        return Evil;
    }
}
