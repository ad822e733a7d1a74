/*
 * Checks two ways a platform disappears: a plank that crumbles a fixed time after the player lands
 * on it, and a countdown that removes a list of platforms one by one. Contacts are injected with
 * KillScene.Touch and time is advanced in frames or seconds, so removals are checked by bracketing
 * the expected moment. Gone reports a removal by failing to find the object by name, and the pools
 * in KillScene supply the break-up effect.
 */
using Game.Player;
using Game.Tests.Hazards;

namespace Game.Tests.Mechanisms;

public sealed class VanishingPlatformTests
{
    private const string Plank = """
          - name: Plank
            position: [0, -1.5]
            components:
              - BoxCollider: { Size: [3, 0.5] }
              - NonDecisivePlatform: { stayTime: 2 }

        """;

    private static bool Gone(KillScene scene, string name) => scene.Host.Runtime.FindObject(name) is null;

    /// <summary>
    /// With a stay time of 2 s, the removal must fall between 1.96 and 2.04 s after the first
    /// landing. Had the second landing at 0.5 s restarted the count, it would come at about 2.5 s
    /// instead.
    /// </summary>
    [Fact]
    public void A_crumbling_platform_shakes_from_the_first_landing_and_goes_its_stay_time_later_whatever_came_after()
    {
        using var scene = new KillScene(Plank + KillScene.Pools);
        var rest = scene.Find("Plank").Transform.Position;
        scene.Touch("Plank", "Player");
        var landed = scene.Now;
        scene.RunTo(landed + 0.5f);
        // Jumped and landed again: a second shaking routine, but the removal still counts from the first landing.
        scene.Touch("Plank", "Player");

        var plank = scene.Find("Plank").Transform;
        var moved = false;
        while (scene.Now < landed + 1.96f)
        {
            scene.Host.Step();
            var d = plank.Position - rest;
            // Two routines each add a shake, so allow twice the reach of one.
            Assert.InRange(MathF.Abs(d.X), 0f, 0.2001f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.0081f);
            // The range checks also pass for a plank that stays still, so this flag is what proves
            // the shaking happened.
            moved |= d.X != 0f;
        }
        Assert.True(moved, "it never shook");
        Assert.False(Gone(scene, "Plank"));
        Assert.Equal(0, KillScene.Plays("Disappear"));

        scene.RunTo(landed + 2.04f);
        Assert.True(Gone(scene, "Plank"));
        Assert.Equal(1, KillScene.Plays("Disappear"));
        // The break-up effect (pool 4) came out where the platform was.
        var effect = scene.Host.Runtime.RootObjects.Single(o => o.Name == "Puff" && o.ActiveSelf);
        // The tolerance allows for the plank being off its rest position by a shake when it is
        // removed.
        Assert.Equal(rest.X, effect.Transform.Position.X, 0.25f);
        // Runs past the moment when the second landing's own 2 s would end, to show that it does
        // not play the sound again.
        scene.Host.RunSeconds(3f);
        Assert.Equal(1, KillScene.Plays("Disappear"));
    }

    /// <summary>
    /// A contact with the rock starts nothing. After the player's landing, 5 s at time scale 0 do
    /// not count towards the stay time, so the full 2 s are still to run when time resumes.
    /// </summary>
    [Fact]
    public void Anything_but_the_player_landing_leaves_it_alone_and_a_frozen_game_holds_it()
    {
        using var scene = new KillScene(Plank + KillScene.Pools);
        scene.Touch("Plank", "Rock");
        scene.Host.RunSeconds(3f);
        Assert.False(Gone(scene, "Plank"));

        scene.Touch("Plank", "Player");
        scene.Host.Runtime.Time.TimeScale = 0f;
        scene.Host.RunSeconds(5f);
        Assert.False(Gone(scene, "Plank"));
        scene.Host.Runtime.Time.TimeScale = 1f;
        scene.Host.RunSeconds(2.1f);
        Assert.True(Gone(scene, "Plank"));
    }

    private static string Countdown(float leftTime) => $$"""
          - name: Countdown
            components:
              - Timer: { LeftTime: {{leftTime}}, PlatformOrder: ["@/P1", "@/P2", "@/P3"] }
          - { name: P1, position: [10, 20] }
          - { name: P2, position: [20, 20] }
          - { name: P3, position: [30, 20] }

        """;

    [Fact]
    public void A_countdown_removes_its_platforms_in_order_one_a_period_each_with_a_glitch_and_then_stops()
    {
        using var scene = new KillScene(Countdown(30f));
        // Puts the zero point one frame before the current time, so removal times are measured
        // from there.
        var start = scene.Now - scene.Host.FrameStep;
        var timer = scene.Find("Countdown").GetComponent<Game.Mechanisms.Timer>()!;
        var glitches = 0;
        var wasGlitching = false;
        var removed = new List<(string Name, float At)>();
        string[] names = ["P1", "P2", "P3"];

        while (scene.Now < start + 125f)
        {
            scene.Host.Step();
            // Counts the frames where glitching switches on, so a glitch that lasts many frames
            // adds one.
            if (scene.Glitching && !wasGlitching)
                glitches++;
            wasGlitching = scene.Glitching;
            // Records a platform the first time it is found missing; without the name check it
            // would be added again on each later frame.
            foreach (var name in names)
                if (Gone(scene, name) && removed.All(r => r.Name != name))
                    removed.Add((name, scene.Now - start));
            // The last platform goes at 90 s, yet isDone must stay false until one more 30 s
            // period has nearly passed.
            if (scene.Now < start + 119.9f)
                Assert.False(timer.isDone);
        }

        Assert.Equal(["P1", "P2", "P3"], removed.Select(r => r.Name));
        Assert.Equal(30f, removed[0].At, 0.05f);
        Assert.Equal(60f, removed[1].At, 0.05f);
        Assert.Equal(90f, removed[2].At, 0.05f);
        Assert.Equal(3, glitches);
        Assert.True(timer.isDone);
        Assert.Equal(3, timer.DisapperCount);
    }

    /// <summary>
    /// Destroying an object takes its children with it, so the player must be detached before P1
    /// goes. World X must stay 0 as well: under P1 at x 10 the player's local X is -10, which would
    /// show up here if detaching kept the local position instead.
    /// </summary>
    [Fact]
    public void A_platform_taken_away_under_a_rider_lets_the_player_go_first()
    {
        using var scene = new KillScene(Countdown(1f) + KillScene.Pools);
        var player = PlayerMovement.Instance!.Transform;
        player.SetParent(scene.Find("P1").Transform);

        scene.Host.RunSeconds(1.1f);

        Assert.True(Gone(scene, "P1"));
        Assert.False(player.SceneObject.IsDestroyed);
        Assert.Null(player.Parent);
        Assert.Equal(0f, player.Position.X, 3);
    }
}
