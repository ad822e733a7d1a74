/*
 * Plays through a small chain of scenes and checks what the run clock writes to the best times.
 * Tests load a scene by its build index, step once so the load takes effect, let time pass, and
 * finish the level through the scene changer. Scene 2 is the first level and scene 4 the ending,
 * so a full run goes from 2 through 3 to 4.
 */
using Game.Comfort;
using Game.State;
using Game.Tests.Menus;

namespace Game.Tests.Comfort;

public sealed class RunClockTests : IDisposable
{
    private const string Level = """
        name: Level
        objects:
          - name: Clock
            components:
              - LevelClock: { Text: "@Panel:UIText", Panel: "@Panel" }
            children:
              - name: Panel
                components: [UIText]
        """;

    // 0 boot, 1 a menu, 2 and 3 levels, 4 the last scene (an ending).
    private readonly TempContent _content = GameContent.WithScenes(MenuFixture.Boot, MenuFixture.Room, Level, Level, MenuFixture.Room);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Moves on to the next scene in build order. A step must follow before the new scene and the
    /// recorded time can be checked.
    /// </summary>
    private static void Finish() => Scenes.Instance!.ChangeLevel();

    /// <summary>
    /// Rounded to three decimals, because a second summed from sixty frames of 1/60 s need not be
    /// exactly 1.
    /// </summary>
    private static Dictionary<string, double> Best() =>
        PlayerComfort.Instance.Settings.bestTimes.ToDictionary(e => e.Key, e => Math.Round(e.Value.time, 3));

    [Fact]
    public void A_run_from_the_first_level_to_the_last_scene_keeps_each_levels_time_through_retries_and_the_runs_time()
    {
        using var host = ComfortRun.Start(_content);
        var clock = RunClock.Instance!;
        host.Runtime.SceneManager.LoadScene(2);
        host.Step();
        Assert.True(clock.RunActive);
        host.RunSeconds(1f);
        Finish();
        host.Step();
        Assert.Equal(new Dictionary<string, double> { ["scenes/s2.yaml"] = 1.0 }, Best());

        // Half a second before the retry and half after it make the 1.0 expected below. A clock
        // reset by the retry would read 0.5, and one that counted the frozen time would read about
        // 4.
        host.RunSeconds(0.5f);
        Scenes.Instance!.Retry();
        host.Step();
        // Frozen time (the death screen, the pause menu) does not count.
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(1.0, clock.LevelTime, 1);
        Finish();
        host.Step();

        Assert.False(clock.RunActive);
        Assert.Equal(1.0, Best()["scenes/s3.yaml"], 1);
        var run = PlayerComfort.Instance.Settings.bestRun!;
        Assert.InRange(run.time, 2.0, 2.1); // and the frames between the scenes
        Assert.False(run.assisted);
    }

    [Fact]
    public void Only_a_faster_time_replaces_a_best_time_and_one_played_slower_is_marked_assisted()
    {
        using var host = ComfortRun.Start(_content);
        // Passing through the menu ends any run left from the last round, so each call starts the
        // level afresh.
        void Play(float seconds)
        {
            host.Runtime.SceneManager.LoadScene(1);
            host.Step();
            host.Runtime.SceneManager.LoadScene(2);
            host.Step();
            host.RunSeconds(seconds);
            Finish();
            host.Step();
        }

        Play(2f);
        Play(3f);
        // The second round took 3 s and must leave the 2 s of the first in place.
        Assert.Equal(2.0, Best()["scenes/s2.yaml"], 1);
        PlayerComfort.Instance.Settings.gameSpeed = 50;
        PlayerComfort.Instance.Save();
        // At half speed 1 s beats 2 s, so the time is replaced and carries the assisted mark.
        Play(1f);
        var best = PlayerComfort.Instance.Settings.bestTimes["scenes/s2.yaml"];
        Assert.Equal(1.0, best.time, 1);
        Assert.True(best.assisted);
        Assert.Equal(50, PlayerComfort.Instance.Settings.assistUsed.slowestSpeed);
    }

    [Fact]
    public void A_run_that_does_not_start_at_the_first_level_or_leaves_for_a_menu_is_no_run()
    {
        using var host = ComfortRun.Start(_content);
        var clock = RunClock.Instance!;
        // Scene 3 is the second level, so reaching the ending from here gives no run time.
        host.Runtime.SceneManager.LoadScene(3);
        host.Step();
        Assert.False(clock.RunActive);
        Finish();
        host.Step();
        Assert.Null(PlayerComfort.Instance.Settings.bestRun);

        host.Runtime.SceneManager.LoadScene(2);
        host.Step();
        Assert.True(clock.RunActive);
        // Leaving for the menu without finishing drops the run, sets the level time back to zero
        // and records nothing for the level.
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        Assert.False(clock.RunActive);
        Assert.Equal(0.0, clock.LevelTime);
        Assert.False(PlayerComfort.Instance.Settings.bestTimes.ContainsKey("scenes/s2.yaml"));
    }
}
