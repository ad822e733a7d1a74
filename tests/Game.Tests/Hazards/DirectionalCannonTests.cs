/*
 * Tests DirectionalCannon, which looks along a line with one ray at the start of a 3 s period and,
 * if that saw nothing, with another at its end. Scene holds the cannon back with a long
 * FireDelayer, so that a test can arrange who stands in line and then begin the watch itself with
 * StartCo. Arrange moves the player and a crate on or off the line through Place. Shots are
 * counted from the cannon's state machine, so the handler has to be attached before the time under
 * test is run.
 */
using System.Numerics;
using Engine.Animation;
using Game.Hazards;
using Game.Player;

namespace Game.Tests.Hazards;

public sealed class DirectionalCannonTests
{
    // A cannon at the origin watching towards -x, held by a delayer so that a test starts its watch; a
    // crate that can stand on its line. Out of line means 50 units up.
    private static string Scene(float distance = 35f, float? delay = 1000f) => $$"""
          - name: Cannon
            components:
              - AnimationStateMachine
              - DirectionalCannon: { mask: -1, Distance: {{distance}}, t: "@Muzzle" }
              {{(delay is { } d ? $"- FireDelayer: {{ delay: {d}, cannonScript: \"@:DirectionalCannon\" }}" : "- SpriteRenderer")}}
            children:
              - name: Muzzle
          - name: Crate
            position: [-5, 50]
            components:
              - BoxCollider: { Size: [1, 1] }

        """ + KillScene.Pools;

    /// <summary>
    /// Fifty units above the line, out of the ray's way.
    /// </summary>
    private static readonly Vector3 Away = new(-10, 50, 0);

    private static void Place(KillScene scene, string name, Vector3 at)
    {
        scene.Find(name).Transform.Position = at;
        // Let the move reach the physics world before a ray looks.
        scene.Host.Step();
    }

    public static TheoryData<string, string, string, bool> Watches() => new()
    {
        // what is first on the line at the start of the period, and at its end -> fires at the end
        { "player", "player", "", true },
        { "player", "nothing", "the player stood in line and left before the end", true },
        { "nothing", "player", "the player stepped in before the end", true },
        { "nothing", "nothing", "", false },
        { "crate", "player", "a crate seen first blocks the shot even once it is gone", false },
        { "player", "crate", "", true },
    };

    /// <summary>
    /// Seeing the player first settles on a shot and seeing the crate settles on none, whatever
    /// happens later; only an empty first look leaves the choice to the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Watches))]
    public void The_first_ray_decides_unless_it_saw_nothing_then_the_second_does(string atStart, string atEnd, string why, bool fires)
    {
        // The text is there to explain a case in the test's name; the discard marks it as unused
        // on purpose.
        _ = why;
        using var scene = new KillScene(Scene(), playerX: 0f);
        var shots = new List<float>();
        // Unlike a check by state name, this counts any state played, so the cannon's machine must
        // play nothing but its firing state here.
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += s => shots.Add(scene.Now);
        Arrange(scene, atStart);
        // Taken after Arrange, which itself runs two frames; taken earlier, the period would seem
        // to end late.
        var start = scene.Now;
        scene.Find("Cannon").GetComponent<DirectionalCannon>()!.StartCo();

        scene.RunTo(start + 1.5f);
        Arrange(scene, atEnd);
        scene.RunTo(start + 3.02f);

        Assert.Equal(fires ? 1 : 0, shots.Count);
    }

    [Fact]
    public void After_a_blocked_period_the_next_one_sees_the_player_and_fires()
    {
        using var scene = new KillScene(Scene());
        var shots = new List<float>();
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += s => shots.Add(scene.Now);
        // The crate spoils the period from 0 to 3 s even though it leaves at 1.5 s; the next first
        // look, at 3 s, meets the player and leads to the shot at 6 s.
        Arrange(scene, "crate");
        var start = scene.Now;
        scene.Find("Cannon").GetComponent<DirectionalCannon>()!.StartCo();
        scene.RunTo(start + 1.5f);
        Arrange(scene, "player");

        scene.RunTo(start + 3.02f);
        Assert.Empty(shots);
        scene.RunTo(start + 6.02f);
        Assert.Single(shots);
    }

    /// <summary>
    /// With a distance of 35 a player at -30 is seen and one at -40 is not; -1 lifts the limit, so
    /// even -1000 is seen.
    /// </summary>
    [Theory]
    [InlineData(35f, -30f, true)]
    [InlineData(35f, -40f, false)]
    [InlineData(-1f, -1000f, true)]
    public void The_watching_ray_is_as_long_as_the_distance_and_unlimited_at_minus_one(float distance, float playerX, bool fires)
    {
        using var scene = new KillScene(Scene(distance), playerX);
        var shots = new List<float>();
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += s => shots.Add(scene.Now);
        var start = scene.Now;
        scene.Find("Cannon").GetComponent<DirectionalCannon>()!.StartCo();
        scene.RunTo(start + 3.02f);

        Assert.Equal(fires ? 1 : 0, shots.Count);
    }

    /// <summary>
    /// The first decision comes one 3 s period after the start: a press at 1 s gives 4 s, and no
    /// press (null) gives the 3 s delay plus 3 s, which is 6 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(null, 6f)]
    public void A_delayer_starts_the_cannon_at_the_first_press_or_after_its_delay(float? pressAt, float firstDecision)
    {
        using var scene = new KillScene(Scene(delay: 3f), playerX: -5f);
        // The watch only asks who stands in line; a ball that killed would reload the scene.
        PlayerMovement.Instance!.isAlive = false;
        var loaded = scene.Now - scene.Host.FrameStep;
        var shots = new List<float>();
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += s => shots.Add(scene.Now - loaded);
        if (pressAt is { } press)
        {
            scene.RunTo(loaded + press);
            scene.Host.Runtime.Input.Pointer.SetRaw(true, new Vector2(10, 10));
            // The pointer stays down for one whole step, so that a frame sees the press before it
            // is released.
            scene.Host.Step();
            scene.Host.Runtime.Input.Pointer.SetRaw(false, new Vector2(10, 10));
        }
        scene.RunTo(loaded + 7f);

        // Not a single shot, because after a press at 1 s a second one can fall at 7 s, right at
        // the end of the run.
        Assert.NotEmpty(shots);
        Assert.Equal(firstDecision, shots[0], 0.05f);
        // The delayer removes itself once it has started the cannon.
        Assert.Null(scene.Find("Cannon").GetComponent<FireDelayer>());
    }

    [Fact]
    public void A_cannon_without_a_delayer_starts_watching_at_once()
    {
        // Without a delay the scene gets a SpriteRenderer in the delayer's place, so nothing holds
        // the cannon back and StartCo is not called here.
        using var scene = new KillScene(Scene(delay: null), playerX: -5f);
        var loaded = scene.Now - scene.Host.FrameStep;
        var shots = new List<float>();
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += s => shots.Add(scene.Now - loaded);
        scene.RunTo(loaded + 3.5f);

        Assert.Single(shots);
        Assert.Equal(3f, shots[0], 0.05f);
    }

    /// <summary>
    /// Puts at most one of the two on the line; a word other than "player" or "crate" leaves it
    /// empty.
    /// </summary>
    private static void Arrange(KillScene scene, string what)
    {
        Place(scene, "Player", what == "player" ? new Vector3(-10, 0, 0) : Away);
        Place(scene, "Crate", what == "crate" ? new Vector3(-5, 0, 0) : new Vector3(-5, 50, 0));
    }
}
