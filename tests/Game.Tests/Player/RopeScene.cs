/*
 * Builds the scene that rope tests share and gives them short ways to reach and drive it. The
 * constructor fills the level's placeholders, appends the targets, starts the host and runs one
 * step, so the scene has run a frame when a test gets it. A test makes its targets with Target,
 * holds or releases the trigger with Fire, steps Host, and then reads the gun, rope, line, camera
 * shake or sound counts. Dispose it at the end of the test, since it owns both the host and the
 * content.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Audio;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>
/// A character with the grappling gun under a camera at the origin, and the targets given, tagged
/// "Grappable" on layer 12 (the rope's layer, with the walls of layer 8). The character starts at the
/// given point, mirrored by scale when facing left, with no gravity unless asked.
/// </summary>
public sealed class RopeScene : IDisposable
{
    /// <summary>
    /// PX, PY, GRAVITY and INDEX are placeholders for the constructor. The GrappableLayers value is
    /// a bit mask of the two layers the rope can meet: 4352 = 4096 + 256, which is bit 12 and bit
    /// 8.
    /// </summary>
    private static readonly string Level = "name: Rope\nobjects:\n  - name: GameState\n    components: [SavedData]\n"
        + ScenePieces.Audio("Grapple", "Jump")
        + """
          - name: Camera
            tag: MainCamera
            position: [0, 0, -10]
            components:
              - Camera: { OrthographicSize: 6 }
              - FollowCamera
              - CameraShake
          - name: Input
            components: [InputHandler]
          - name: Player
            tag: Player
            layer: 3
            position: [PX, PY]
            components:
              - RigidBody: { GravityScale: GRAVITY, FreezeRotation: true }
              - BoxCollider: { Size: [0.5, 0.5] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement: { Speed: 5, PlayerIndex: INDEX }
              - GrapplingPoint: { grapplingGunScript: "@Gun:GrapplingGun", GrappableLayers: 4352, GunPoint: "@Gun/Muzzle", LR: "@Rope:LineRenderer" }
            children:
              - name: Gun
                components:
                  - RigidBody: { BodyType: Kinematic }
                  - AnimationStateMachine
                  - GrapplingGun
                children:
                  - name: Muzzle
                    position: [0.5, 0]
              - name: Rope
                components:
                  - LineRenderer: { Enabled: false }
          - name: UI
            components: [Canvas]
            children:
              - name: FireButton
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [950, 600], Size: [100, 100] }
                  - OnScreenButton: { Control: Fire, Axis: true }

        """;

    private readonly TempContent _content;

    public RopeScene(string targets, Vector2 player = default, int playerIndex = 1, float gravity = 0f)
    {
        // Numbers are written with a point whatever the machine's culture. With a decimal comma, a
        // position of 1.5 would read as two list entries, 1 and 5.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        // The targets are added after the replacements, so their names are not touched by them.
        var level = Level.Replace("PX", F(player.X)).Replace("PY", F(player.Y))
            .Replace("GRAVITY", F(gravity)).Replace("INDEX", playerIndex.ToString(CultureInfo.InvariantCulture)) + targets;
        _content = GameContent.WithScenes(level).Write("sounds/test.sfx", "Beep: sustain=0.05 decay=0.05\n");
        Host = _content.Start();
        Host.Step();
    }

    /// <summary>A target object tagged "Grappable" on the rope's layer.</summary>
    public static string Target(string name, float x, float y, int layer = 12) => $"""
          - name: {name}
            tag: Grappable
            layer: {layer}
            position: [{x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)}]
            components:
              - BoxCollider: {"{"} IsTrigger: true, Size: [0.5, 0.5] {"}"}

        """;

    public HeadlessHost Host { get; }

    public GrapplingGun Gun => GrapplingGun.Instance!;

    /// <summary>
    /// This is the component on the player. The child object that is also named Rope carries the
    /// line, which the Line property returns.
    /// </summary>
    public GrapplingPoint Rope => PlayerMovement.Instance!.SceneObject.GetComponent<GrapplingPoint>()!;

    public PlayerMovement Player => PlayerMovement.Instance!;

    public LineRenderer Line => Host.Runtime.FindObject("Rope")!.GetComponent<LineRenderer>()!;

    public SceneObject Find(string name) => Host.Runtime.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>
    /// The current strength of the camera's noise, read anew at each call, so a test can compare it
    /// before and after a step.
    /// </summary>
    public float Shake => Find("Camera").GetComponent<FollowCamera>()!.GetNoiseChannel().AmplitudeGain;

    /// <summary>
    /// A count of plays, not a flag. This level's table holds Grapple and Jump, so only those two
    /// names can be asked for.
    /// </summary>
    public static int Plays(string sound) => AudioManager.Instance!.GetSource(sound)!.PlayCount;

    /// <summary>
    /// Only sets the axis: the scene sees it at the next step, and it stays as set until the next
    /// call.
    /// </summary>
    public void Fire(bool held) => Host.Runtime.Input.SetAxis("Fire", held ? 1f : 0f);

    public void Dispose()
    {
        // The host is closed before the content it was started from.
        Host.Dispose();
        _content.Dispose();
    }
}
