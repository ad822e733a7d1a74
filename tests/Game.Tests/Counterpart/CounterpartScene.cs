using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Counterpart;
using Game.Player;

namespace Game.Tests.Counterpart;

/// <summary>
/// A level with what the counterpart reaches: sounds, death screen, glitch, camera shake, the pools of its
/// dust, flash and shots, a player held still at PLAYER (nothing pushes it) and the hidden counterpart
/// standing on a long floor at EVIL. Extra objects are appended. Build index 1; the frame step is one physics step.
/// </summary>
public sealed class CounterpartScene : IDisposable
{
    private const string Menu = """
        name: Menu
        objects:
          - name: GameState
            components: [SavedData, Scenes]
          - name: Audio
            components:
              - AudioManager:
                  sounds:
                    - { name: Impact, clip: sounds/test#Beep }
                    - { name: Fall, clip: sounds/test#Beep }
                    - { name: Glitched, clip: sounds/test#Beep }
                    - { name: GunShot, clip: sounds/test#Beep }
                    - { name: Jump, clip: sounds/test#Beep }
                    - { name: EvilShot, clip: sounds/test#Beep }
        """;

    private const string Level = """
        name: Level
        objects:
          - name: Death
            components:
              - AnimationStateMachine
              - Dead:
                  BlackScreen: "@/Screen"
                  animator: "@/Death:AnimationStateMachine"
                  Deathtext: "@/DeathText:UIText"
                  QuoteText: "@/QuoteText:UIText"
                  group: audio/mixer
                  Quotes: [{ Quote: q, AfterDeath: 0 }]
          - name: Screen
            active: false
          - name: DeathText
            components: [UIText]
          - name: QuoteText
            components: [UIText]
          - name: Glitch
            components:
              - Glitch: { GlitchMaterial: materials/glitch, Effect: "@/GlitchEffect", Offset: 1, GlitchSpeed: 2, Frequency: 3 }
          - name: GlitchEffect
            active: false
          - name: Camera
            components: [FollowCamera, CameraShake]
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

    private readonly TempContent _content;

    public CounterpartScene(string extraObjects = "", Vector2? player = null, Vector2? evil = null)
    {
        var level = Level
            .Replace("PLAYER", Pair(player ?? new Vector2(20f, 5f)))
            .Replace("EVIL", Pair(evil ?? new Vector2(0f, 0f))) + extraObjects;
        _content = GameContent.WithScenes(Menu, level)
            .Write("templates/landing.yaml", "name: Landing\n")
            .Write("templates/smoke.yaml", "name: Smoke\n")
            .Write("templates/flash.yaml", "name: Flash\n")
            .Write("templates/shot.yaml", Shot)
            .Write("sounds/test.sfx", "Beep: sustain=0.3 decay=0.1\n")
            .Write("audio/mixer.yaml", "groups:\n  Master: {}\nexposed:\n  MyExposedParam: Master\n")
            .Write("materials/glitch.yaml", "floats:\n  Vector1_F0A8B561: 0\n")
            // As in the game: the counterpart passes the player, and its shots pass it and each other.
            .Write("settings/physics.yaml", "ignore: [[14, 3], [14, 15], [15, 15]]\n");
        Host = _content.Start();
        Host.Runtime.SceneManager.LoadScene(1);
        // The load happens at the end of the first frame; the level's first frame updates run in the second.
        Host.Step();
        Host.Step();
    }

    private static string Pair(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X}, {v.Y}");

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public EvilMove Evil => EvilMove.Instance!;

    public PlayerMovement Player => PlayerMovement.Instance!;

    /// <summary>Game time now.</summary>
    public float Now => Runtime.Time.Time;

    public SceneObject Find(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>The pool copies of a template's name that are switched on.</summary>
    public List<SceneObject> Active(string name)
    {
        var list = new List<SceneObject>();
        foreach (var root in Runtime.RootObjects)
            if (root.Name == name && root.ActiveSelf)
                list.Add(root);
        return list;
    }

    public static int Plays(string sound) => AudioManager.Instance!.GetSource(sound)!.PlayCount;

    public float Volume
    {
        get
        {
            Runtime.Assets.Load<AudioMixer>("audio/mixer").GetFloat("MyExposedParam", out var db);
            return db;
        }
    }

    public bool Glitching => Game.Effects.Glitch.Instance!.Effect!.ActiveSelf;

    public float Shake => Find("Camera").GetComponent<FollowCamera>()!.GetNoiseChannel().AmplitudeGain;

    /// <summary>Switches the counterpart on and lets it settle on the floor.</summary>
    public EvilMove BringIn()
    {
        Evil.SceneObject.SetActive(true);
        Host.RunFrames(30);
        return Evil;
    }

    /// <summary>The named visitor's first collider begins to overlap the named zone.</summary>
    public void Enter(string zone, string visitor) =>
        Runtime.DispatchZone(Find(zone), Find(visitor).GetComponent<Collider>()!, ContactPhase.Enter);

    /// <summary>A solid contact between two objects' first colliders, in the given phase, as the target hears it.</summary>
    public static void Touch(SceneObject target, SceneObject visitor, ContactPhase phase = ContactPhase.Enter)
    {
        var own = target.GetComponent<Collider>()!;
        var other = visitor.GetComponent<Collider>()!;
        target.Runtime.DispatchContact(target, new Collision(own, other, default, default, default), phase);
    }

    public void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }
}
