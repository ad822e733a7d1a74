/*
 * Checks how end zones, special zones, retrying and level changes move the game between scenes and
 * raise the saved count of unlocked levels. Each test starts a headless host over temporary
 * content, loads a scene by build index and reads the result through the static SavedData and
 * Scenes instances. Zone contacts are dispatched by hand and time is stepped explicitly, so the
 * delay of about one second before a load can be checked from both sides.
 */
using Engine;
using Engine.Physics;
using Game.State;

namespace Game.Tests.State;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// GameState exists only in the menus, yet the tests use its components after a level has
    /// loaded, so it has to survive scene loads.
    /// </summary>
    private const string Menu = "name: Menu\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes]\n";

    /// <summary>
    /// Bullet has no tag and serves as the visitor that zones must ignore.
    /// </summary>
    private const string Level = """
        name: Level
        objects:
          - name: Fade
            components: [AnimationStateMachine, Transition]
          - name: End
            components: [LevelEndTrigger]
          - name: Special
            components: [{ SpecialScene: { SceneIndex: 7 } }]
          - name: Player
            tag: Player
            components: [BoxCollider]
          - name: Bullet
            components: [BoxCollider]
        """;

    /// <summary>
    /// The position in this list is the build index: 0 and 1 are menus, 2 to 8 are levels, so 8 is
    /// the last scene.
    /// </summary>
    private readonly TempContent _content = GameContent.WithScenes(Menu, Menu, Level, Level, Level, Level, Level, Level, Level);

    // A scene with end zones and no screen transition.
    private const string Bare = """
        name: Bare
        objects:
          - name: End
            components: [LevelEndTrigger]
          - name: Special
            components: [{ SpecialScene: { SceneIndex: 2 } }]
          - name: Player
            tag: Player
            components: [BoxCollider]
        """;

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Saves the count before the level loads, so the save file already exists and holds a known
    /// value when a zone is touched.
    /// </summary>
    private Engine.Hosting.HeadlessHost StartIn(int buildIndex, int unlocked)
    {
        var host = _content.Start();
        SavedData.Instance!.UnlockedLevels = unlocked;
        SavedData.Instance.Save();
        host.Runtime.SceneManager.LoadScene(buildIndex);
        host.Step();
        Assert.Equal(buildIndex, Scenes.Instance!.GetSceneIndex());
        return host;
    }

    /// <summary>
    /// Raises the contact directly, so the objects need not move or overlap; both names must exist
    /// in the current scene, and the visitor needs a BoxCollider.
    /// </summary>
    private static void Touch(Engine.Hosting.HeadlessHost host, string zone, string visitor)
    {
        var runtime = host.Runtime;
        runtime.DispatchZone(runtime.FindObject(zone)!, runtime.FindObject(visitor)!.GetComponent<BoxCollider>()!, ContactPhase.Enter);
    }

    /// <summary>
    /// Reads the file rather than the SavedData instance, so a count raised only in memory would be
    /// caught.
    /// </summary>
    private static int SavedUnlocked(Engine.Hosting.HeadlessHost host) =>
        System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(File.OpenRead(Path.Combine(host.DataDirectory, "Data.binary"))).GetInt32("UnlockedLevels");

    /// <summary>
    /// Index 2 with 1 unlocked gives 2, one more than before and not index plus one; index 3 with 5
    /// unlocked is a replay and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(3, 5, 5)]
    [InlineData(4, 4, 5)]
    public void End_zone_unlocks_when_this_was_the_furthest_level_and_loads_the_next_a_second_later(int index, int unlocked, int expected)
    {
        using var host = StartIn(index, unlocked);
        Touch(host, "End", "Player");
        // The repeated contact must not count again: in the first row that would give 3 instead of
        // 2.
        Touch(host, "End", "Player");
        Assert.True(host.Runtime.FindObject("Fade")!.GetComponent<Engine.Animation.AnimationStateMachine>()!.IsTriggerSet("End"));
        host.RunSeconds(0.95f);
        Assert.Equal(index, Scenes.Instance!.GetSceneIndex());
        host.RunSeconds(0.1f);
        Assert.Equal(index + 1, Scenes.Instance.GetSceneIndex());
        Assert.Equal(expected, SavedData.Instance!.UnlockedLevels);
        Assert.Equal(expected, SavedUnlocked(host));
        // Leaves time for a second load, had the repeated contact queued one, to show itself.
        host.RunSeconds(2f);
        Assert.Equal(index + 1, Scenes.Instance.GetSceneIndex());
    }

    [Fact]
    public void Special_scene_unlocks_and_loads_its_own_scene()
    {
        using var host = StartIn(5, 5);
        Touch(host, "Special", "Player");
        host.RunSeconds(1.05f);
        // The next scene in order would be 6, so 7 shows that SceneIndex was used.
        Assert.Equal(7, Scenes.Instance!.GetSceneIndex());
        Assert.Equal(6, SavedData.Instance!.UnlockedLevels);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Info, "6"));
    }

    [Fact]
    public void Objects_without_the_player_tag_do_nothing()
    {
        using var host = StartIn(2, 1);
        Touch(host, "End", "Bullet");
        Touch(host, "Special", "Bullet");
        host.RunSeconds(2f);
        Assert.Equal(2, Scenes.Instance!.GetSceneIndex());
        Assert.Equal(1, SavedData.Instance!.UnlockedLevels);
    }

    [Fact]
    public void Retry_reloads_the_active_scene_without_unlocking()
    {
        using var host = StartIn(3, 1);
        var before = host.Runtime.FindObject("End");
        Scenes.Instance!.Retry();
        host.Step();
        Assert.Equal(3, Scenes.Instance.GetSceneIndex());
        // The index is 3 before and after, so only a new End object proves the reload.
        Assert.NotSame(before, host.Runtime.FindObject("End"));
        Assert.Equal(1, SavedData.Instance!.UnlockedLevels);
    }

    [Fact]
    public void Change_level_in_the_last_scene_logs_an_error_and_stays()
    {
        using var host = StartIn(8, 1);
        Scenes.Instance!.ChangeLevel();
        host.Step();
        Assert.Equal(8, Scenes.Instance.GetSceneIndex());
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "build index 9"));
    }

    [Fact]
    public void Second_Scenes_destroys_its_own_object()
    {
        using var host = _content.Start();
        var first = Scenes.Instance;
        // Scene 1 is a menu with its own GameState, so a second Scenes arrives while the first is
        // alive.
        host.Runtime.SceneManager.LoadScene(1);
        host.RunFrames(2);
        Assert.Same(first, Scenes.Instance);
        var all = new List<Scenes>();
        host.Runtime.FindObjectsOfType(all);
        Assert.Single(all);
    }

    [Theory]
    [InlineData("End", false, 4)]
    [InlineData("End", true, 4)] // the transition of an earlier scene is gone with it
    [InlineData("Special", false, 2)]
    [InlineData("Special", true, 2)]
    public void An_end_zone_in_a_scene_without_a_transition_loads_its_scene_without_an_error(string zone, bool cameFromLevel, int expected)
    {
        // Indices 3 and 4 have no transition: from 3, End leads to 4 and Special back to 2.
        using var content = GameContent.WithScenes(Menu, Menu, Level, Bare, Bare);
        using var host = content.Start();
        host.Runtime.SceneManager.LoadScene(cameFromLevel ? 2 : 3);
        host.Step();
        if (cameFromLevel)
        {
            host.Runtime.SceneManager.LoadScene(3);
            host.Step();
            // Instance is not null here but refers to a destroyed object, a different case from
            // the null below.
            Assert.True(Transition.Instance!.IsDestroyed);
        }
        else
        {
            Assert.Null(Transition.Instance);
        }

        Touch(host, zone, "Player");
        host.RunSeconds(1.05f);

        Assert.Equal(expected, Scenes.Instance!.GetSceneIndex());
        // The missing-save error is let through because this test writes no save before starting.
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Save File Not Found"));
    }
}
