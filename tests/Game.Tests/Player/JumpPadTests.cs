/*
 * Tests two jump pads in a headless scene: the push they give, who may trigger them, and how each
 * one goes away or comes back. The constructor writes the level and a test sound, starts the host
 * and runs one step, so each test begins with a scene that has already run a frame. Three of the
 * tests bypass the physics and hand a contact straight to a pad through Enter, while the last lets
 * the player fall in. Results are read from the player's body velocity, the play count of the
 * charge sound and the state of the pad objects.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Player;

namespace Game.Tests.Player;

public sealed class JumpPadTests : IDisposable
{
    // A floating player (mass 2, no gravity) and two pads: one coming back on a Reborn parent, one used up.
    private static readonly string Level = "name: Pads\nobjects:\n  - name: GameState\n    components: [SavedData]\n"
        + ScenePieces.Audio("Charge")
        + """
          - name: Camera
            components: [FollowCamera, CameraShake]
          - name: Player
            tag: Player
            position: [0, 0]
            components:
              - RigidBody: { Mass: 2, GravityScale: 0, FreezeRotation: true }
              - BoxCollider: { Size: [0.5, 0.5] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement
          - name: Crate
            position: [0, -40]
            components:
              - BoxCollider: { Size: [0.5, 0.5] }
          - name: Returning
            position: [0, -20]
            components:
              - ParticleSystem: { RateOverTime: 20 }
              - Reborn
            children:
              - name: PadA
                components:
                  - BoxCollider: { IsTrigger: true, Size: [1, 0.5] }
                  - JumpBoost: { Parent: "@.." }
          - name: Once
            position: [10, -20]
            children:
              - name: PadB
                components:
                  - BoxCollider: { IsTrigger: true, Size: [1, 0.5] }
                  - JumpBoost: { Parent: "@..", JumpPower: [0, 15] }

        """;

    private readonly TempContent _content;
    private readonly HeadlessHost _host;

    public JumpPadTests()
    {
        // The scene's audio table points its sound at sounds/test#Beep, so this file has to be
        // written before the host starts.
        _content = GameContent.WithScenes(Level).Write("sounds/test.sfx", "Beep: sustain=0.05 decay=0.05\n");
        _host = _content.Start();
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first because it runs on the content that is removed next.
        _host.Dispose();
        _content.Dispose();
    }

    private SceneObject Find(string name) => _host.Runtime.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>
    /// The contact is dispatched directly, so the visitor need not be near the pad: the player
    /// stands 20 units above it.
    /// </summary>
    private void Enter(string pad, string visitor) =>
        _host.Runtime.DispatchZone(Find(pad), Find(visitor).GetComponent<Collider>()!, ContactPhase.Enter);

    private static int Charges => AudioManager.Instance!.GetSource("Charge")!.PlayCount;

    private static RigidBody Body => PlayerMovement.Instance!.RB!;

    [Fact]
    public void A_pad_with_default_values_launches_with_its_impulse_and_comes_back_after_its_time()
    {
        var pad = Find("PadA");
        var particles = Find("Returning").GetComponent<ParticleSystem>()!;
        Enter("PadA", "Player");

        // Impulse over mass: (1.5, 5) / 2 gives (0.75, 2.5). The comparison can be exact because
        // no step has run since the launch, so gravity has not yet changed the velocity.
        Assert.Equal(new Vector2(1.5f, 5f) / 2f, Body.Velocity);
        Assert.Equal(1.5f, Body.GravityScale);
        Assert.Equal(1, Charges);
        Assert.False(pad.ActiveSelf);
        Assert.True(particles.IsPaused);

        // A pause holds the return back: 3.5 s of game time, not of real time.
        _host.RunSeconds(2f);
        // Two seconds are spent before the pause and the five paused ones add nothing. Another
        // 1.45 s makes 3.45, just short of 3.5, and the last 0.1 s makes 3.55.
        _host.Runtime.Time.TimeScale = 0f;
        _host.RunSeconds(5f);
        Assert.False(pad.ActiveSelf);
        _host.Runtime.Time.TimeScale = 1f;
        _host.RunSeconds(1.45f);
        Assert.False(pad.ActiveSelf);
        _host.RunSeconds(0.1f);
        Assert.True(pad.ActiveSelf);
        Assert.True(particles.IsPlaying);

        // Back, it launches again.
        Enter("PadA", "Player");
        Assert.Equal(2, Charges);
    }

    [Fact]
    public void A_pad_without_a_reborn_parent_is_used_up_with_its_parent()
    {
        Enter("PadB", "Player");
        // This pad sets its own JumpPower of (0, 15), which on a mass of 2 gives 7.5.
        Assert.Equal(15f / 2f, Body.Velocity.Y, 3);
        // The lookups wait for a step, so that a removal done at the end of the frame has
        // happened.
        _host.Step();

        Assert.Null(_host.Runtime.FindObject("Once"));
        Assert.Null(_host.Runtime.FindObject("PadB"));
    }

    [Fact]
    public void Anything_but_the_player_is_ignored()
    {
        Enter("PadA", "Crate");
        Enter("PadB", "Crate");
        _host.Step();

        Assert.Equal(Vector2.Zero, Body.Velocity);
        Assert.Equal(0, Charges);
        Assert.True(Find("PadA").ActiveSelf);
        Assert.NotNull(_host.Runtime.FindObject("Once"));
    }

    [Fact]
    public void A_character_that_falls_into_a_pad_is_launched_once()
    {
        var pad = Find("PadA");
        // Gravity is off in the level, so the fall needs it set here. The player starts two units
        // above the pad, and the one second run is shorter than the 3.5 s return, so a second
        // launch could only come from the same contact being counted twice.
        Body.GravityScale = 3f;
        Find("Player").Transform.Position = new Vector3(0f, -18f, 0f);
        _host.RunSeconds(1f);

        Assert.Equal(1, Charges);
        Assert.False(pad.ActiveSelf);
    }
}
