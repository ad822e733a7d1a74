using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;

namespace Game.Tests.Hazards;

/// <summary>
/// A level with everything the kill routine and the impact effects reach: audio, death screen, glitch,
/// camera shake and a floating player at PLAYERX; extra objects are appended to it. Build index 1.
/// </summary>
public sealed class KillScene : IDisposable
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
                    - { name: ImpactBig, clip: sounds/test#Beep }
                    - { name: Glitched, clip: sounds/test#Beep }
                    - { name: GunShot, clip: sounds/test#Beep }
                    - { name: Disappear, clip: sounds/test#Beep }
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

    private readonly TempContent _content;

    public KillScene(string extraObjects = "", float playerX = 0f, float playerGravity = 0f)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var level = Level.Replace("PLAYERX", playerX.ToString(culture)).Replace("PLAYERGRAVITY", playerGravity.ToString(culture)) + extraObjects;
        _content = GameContent.WithScenes(Menu, level)
            .Write("templates/ball.yaml", Ball)
            .Write("templates/puff.yaml", "name: Puff\n")
            .Write("sounds/test.sfx", "Beep: sustain=0.3 decay=0.1\n")
            .Write("audio/mixer.yaml", "groups:\n  Master: {}\nexposed:\n  MyExposedParam: Master\n")
            .Write("materials/glitch.yaml", "floats:\n  Vector1_F0A8B561: 0\n")
            .Write("art/block.yaml", "sprite: block\npixelsPerUnit: 1\npalette:\n  C: \"#33ffee\"\nframes:\n  - |\n    CC\n    CC\n");
        Host = _content.Start();
        Host.Runtime.SceneManager.LoadScene(1);
        // The load happens at the end of the first frame; the level's first frame updates run in the second.
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>Game time now.</summary>
    public float Now => Host.Runtime.Time.Time;

    /// <summary>Runs frames until the game clock reaches a time (within one frame step).</summary>
    public void RunTo(float time)
    {
        while (Host.Runtime.Time.Time < time - 1e-4f)
            Host.Step();
    }

    public SceneObject Find(string name) => Host.Runtime.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    public static int Plays(string sound) => AudioManager.Instance!.GetSource(sound)!.PlayCount;

    public bool Glitching => Game.Effects.Glitch.Instance!.Effect!.ActiveSelf;

    public float Shake => Find("Camera").GetComponent<FollowCamera>()!.GetNoiseChannel().AmplitudeGain;

    /// <summary>The named visitor's collider begins to overlap the named zone.</summary>
    public void Enter(string zone, string visitor) =>
        Host.Runtime.DispatchZone(Find(zone), Find(visitor).GetComponent<Collider>()!, ContactPhase.Enter);

    /// <summary>The named object's collider begins to touch the named target's.</summary>
    public void Touch(string target, string visitor)
    {
        var own = Find(target).GetComponent<Collider>()!;
        var other = Find(visitor).GetComponent<Collider>()!;
        Host.Runtime.DispatchContact(own.SceneObject, new Collision(own, other, default, default, default), ContactPhase.Enter);
    }

    public void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }
}
