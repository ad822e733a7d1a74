using System.Numerics;
using System.Xml.Linq;
using Engine;
using Engine.Hosting;
using Game.Hazards;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>
/// Every level of the scene list, played by the input files kept beside it: the finishing file reaches the
/// next scene, the dying file dies once and comes back at the checkpoint, and nothing of the level lies
/// outside its map.
/// </summary>
public sealed class CampaignTests
{
    private static readonly IReadOnlyList<string> SceneList =
        Engine.Data.SceneListFile.Read(new Engine.Data.ContentFolder(SourceContent.Root), "scenes.yaml");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in SceneList.Distinct())
            if (scene.EndsWith(".tmx", StringComparison.Ordinal))
                data.Add(scene);
        return data;
    }

    // Every level of the selection can be died in; the walk out after the credits has nothing that kills.
    public static TheoryData<string> DeadlyLevels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in SceneList.Distinct())
            if (scene.EndsWith(".tmx", StringComparison.Ordinal) && File.Exists(InputFile(scene, "die")))
                data.Add(scene);
        return data;
    }

    private static string InputFile(string level, string kind) => SourceContent.File(Path.ChangeExtension(level, kind + ".input"));

    [Fact]
    public void Every_level_the_selection_enters_has_a_finishing_and_a_dying_input_file()
    {
        using var host = GameRun.Host(new HostOptions { Scene = 1 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var entries = host.Runtime.FindObjectOfType<Game.Menus.LevelUnlocker>()!.buttons.Length;
        Assert.True(SceneList.Count >= entries + 2, $"{entries} entries, {SceneList.Count - 2} scenes after the level selection");
        for (var n = 1; n <= entries; n++)
        {
            var scene = SceneList[n + 1];
            if (!scene.EndsWith(".tmx", StringComparison.Ordinal))
                continue;
            Assert.True(File.Exists(InputFile(scene, "finish")), $"entry {n}: {scene} has no finishing input");
            Assert.True(File.Exists(InputFile(scene, "die")), $"entry {n}: {scene} has no dying input");
        }
    }

    // A fresh data directory always reports the missing save file; anything else is a fault of the level.
    private static bool Expected(LogEntry e) =>
        e.Level == LogLevel.Info || e.Message.StartsWith("Save File Not Found") || e.Message == "Couldn't find data";

    private static HeadlessHost Play(string level, string? input = null)
    {
        var host = GameRun.Host(new HostOptions
        {
            Scene = GameRun.BuildIndex(level),
            InputFile = input is null ? null : InputFile(level, input),
        });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        return host;
    }

    private static int Scene(HeadlessHost host) => host.Runtime.SceneManager.ActiveScene!.BuildIndex;

    /// <summary>The map's extent in world units: one unit a tile, the origin at its bottom left.</summary>
    private static Vector2 MapSize(string level)
    {
        var map = XDocument.Load(SourceContent.File(level)).Root!;
        return new Vector2((int)map.Attribute("width")!, (int)map.Attribute("height")!);
    }

    private static bool Inside(Vector3 p, Vector2 size) => p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_cleanly_with_the_player_on_the_ground_and_every_object_inside_its_map(string level)
    {
        using var host = Play(level);
        host.RunSeconds(2f);
        // A level that opens with a camera tour gives the player control when the tour is over.
        host.RunUntil(() => PlayerMovement.Instance!.isAlive, 60 * 30);

        Assert.True(host.Runtime.Log.Entries.All(Expected), TestLog.Problems(host.Runtime));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded, "the player does not stand on the level's ground");
        // The shared level template starts the player at (3, 5.5): every map draws its start there.
        Assert.Equal(3f, player.Transform.Position.X, 3);
        Assert.InRange(player.Transform.Position.Y, 5.5f, 5.8f);
        Assert.True(host.Runtime.FindObjectOfType<LevelEndTrigger>() is not null || host.Runtime.FindObjectOfType<SpecialScene>() is not null,
            "the level has no way out");

        var size = MapSize(level);
        var outside = host.Runtime.SceneManager.GetDefinition(level).Objects
            .Where(o => !Inside(o.Position, size))
            .Select(o => $"{o.Name} at ({o.Position.X}, {o.Position.Y})")
            .ToList();
        Assert.True(outside.Count == 0, $"outside the {size.X} x {size.Y} map: " + string.Join(", ", outside));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finishing_input_unlocks_the_next_entry_and_loads_the_next_scene_without_a_death(string level)
    {
        using var host = Play(level, "finish");
        var index = Scene(host);
        // As for a player who has come this far: this level's entry is the furthest one open.
        SavedData.Instance!.UnlockedLevels = index - 1;
        // A level leaves through its end zone to the next scene, or through a special exit to the one it names.
        var next = host.Runtime.FindObjectOfType<SpecialScene>()?.SceneIndex ?? index + 1;
        var size = MapSize(level);
        var frames = 0;
        var strayed = "";

        Assert.True(host.RunUntil(() =>
        {
            if (Scene(host) != index)
                return true;
            frames++;
            var p = PlayerMovement.Instance!.Transform.Position;
            // The sky above the map is open (a jump pad throws the player above its top row); the sides and the bottom are not.
            if (strayed.Length == 0 && (p.X < 0f || p.X > size.X || p.Y < 0f))
                strayed = $"({p.X:0.0}, {p.Y:0.0}) at frame {frames}";
            return false;
        }, 60 * 60 * 6), $"the player ended at {PlayerMovement.Instance?.Transform.Position} without leaving {level}");

        Assert.Equal(next, Scene(host));
        Assert.True(strayed.Length == 0, "the player left the map at " + strayed);
        Assert.Equal(0, SavedData.Instance.DeathCount);
        Assert.Equal(index, SavedData.Instance.UnlockedLevels);
        Assert.Equal(index, SaveSystem.LoadData()!.UnlockedLevels);
        Assert.True(host.Runtime.Log.Entries.All(Expected), TestLog.Problems(host.Runtime));
        // A run longer than a minute is too long to play again from the start after a late death.
        if (frames > 60 * 60)
            Assert.True(HasCheckpoint(host, level), $"{level} takes {frames / 60} s to finish and has no checkpoint");
    }

    [Theory]
    [MemberData(nameof(DeadlyLevels))]
    public void The_dying_input_dies_once_and_starts_again_at_the_checkpoint(string level)
    {
        using var host = Play(level, "die");
        var index = Scene(host);
        var checkpoint = HasCheckpoint(host, level);
        var died = false;
        var reloaded = false;
        host.RunUntil(() =>
        {
            // Not alive also while a camera tour runs: a death is one the save counts.
            if (PlayerMovement.Instance is { isAlive: false } && SavedData.Instance!.DeathCount > 0)
                died = true;
            else if (died)
                reloaded = true;
            return reloaded && host.Runtime.Time.TimeScale == 1f && PlayerMovement.Instance is { isGrounded: true, isAlive: true };
        }, 60 * 60 * 4);
        host.RunSeconds(1f);

        Assert.True(reloaded, $"no death and reload: the player ended at {PlayerMovement.Instance?.Transform.Position}");
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, SaveSystem.LoadData()!.DeathCount);
        Assert.Equal(index, Scene(host));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded);
        var start = checkpoint ? host.Runtime.FindObjectOfType<Checkpoint>()!.Transform.Position.X : 3f;
        Assert.True(!checkpoint || CheckpointMaster.Instance!.GetBool(index), "the checkpoint was not reached before the death");
        Assert.Equal(start, player.Transform.Position.X, 1);
    }

    private static bool HasCheckpoint(HeadlessHost host, string level) =>
        host.Runtime.SceneManager.GetDefinition(level).Objects.Any(o => o.Components.Any(c => c.Type == typeof(Checkpoint)));

    [Fact]
    public void Every_component_of_the_game_has_a_place_in_a_scene_of_the_list_or_in_a_template_they_use()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var runtime = host.Runtime;
        var used = new HashSet<Type>();
        var components = new List<Component>();
        for (var index = 0; index < runtime.SceneManager.Count; index++)
        {
            Assert.True(runtime.SceneManager.LoadNow(index), TestLog.Problems(runtime));
            // Copies made at run time (muzzle flashes, error windows, files) come from templates that the
            // scene's components name: make one of each, and of the templates those name in turn.
            var seen = new HashSet<Engine.Data.Template>();
            for (var pass = 0; pass < 8; pass++)
            {
                components.Clear();
                runtime.FindObjectsOfType(components, includeInactive: true);
                var fresh = new List<Engine.Data.Template>();
                foreach (var c in components)
                {
                    used.Add(c.GetType());
                    foreach (var t in TemplatesNamedBy(c))
                        if (seen.Add(t))
                            fresh.Add(t);
                }
                if (fresh.Count == 0)
                    break;
                foreach (var t in fresh)
                    runtime.InstantiateInactive(t);
            }
        }

        var unused = typeof(Game.GameAssembly).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !used.Contains(t))
            .Select(t => t.Name)
            .Order()
            .ToList();
        Assert.True(unused.Count == 0, "placed nowhere: " + string.Join(", ", unused));
    }

    private static IEnumerable<Engine.Data.Template> TemplatesNamedBy(object holder, int depth = 0)
    {
        const System.Reflection.BindingFlags Fields =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var type = holder.GetType(); type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields | System.Reflection.BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(holder);
                if (value is Engine.Data.Template template)
                    yield return template;
                else if (value is System.Collections.IEnumerable items and not string && depth < 2)
                    foreach (var item in items)
                        if (item is Engine.Data.Template t)
                            yield return t;
                        else if (item?.GetType().Assembly == typeof(Game.GameAssembly).Assembly && item is not Component)
                            foreach (var inner in TemplatesNamedBy(item, depth + 1))
                                yield return inner;
            }
        }
    }

    [Fact]
    public void The_whole_campaign_plays_from_the_main_menu_to_the_credits_and_back_on_one_save()
    {
        // The game as it ships, with its comfort module: a first start, as a new player has it.
        using var host = new HeadlessHost(Game.GameAssembly.Definition, SourceContent.Root, new HostOptions { Seed = HostSeed });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var runtime = host.Runtime;
        var visited = new List<int>();
        InputScript? script = null;
        var scriptStart = -1;
        var died = false;
        var rebuilding = false;
        runtime.SceneManager.SceneLoaded += scene =>
        {
            if (rebuilding)
                return;
            visited.Add(scene.BuildIndex);
            script?.Dispose();
            script = null;
            if (!scene.Path.EndsWith(".tmx", StringComparison.Ordinal))
                return;
            // Every level's input file was made on a level started on its own: the stick at rest, the random
            // source fresh when the level is built. Give each level the same, whatever the scenes before it
            // left held or drew, by building it again on a fresh source.
            foreach (var control in new[] { "Horizontal", "Fire" })
                runtime.Input.SetAxis(control, 0f);
            runtime.Input.SetButton("Jump", false);
            InputHandler.XInput = 0f;
            InputHandler.JumpKey = false;
            runtime.Random.Seed(HostSeed);
            rebuilding = true;
            runtime.SceneManager.LoadNow(scene.BuildIndex);
            rebuilding = false;
            if (died || scene.BuildIndex != 2)
            {
                script = InputScript.Open(SourceContent.File(Path.ChangeExtension(scene.Path, "finish.input")), runtime.Input);
                scriptStart = -1;
            }
        };
        runtime.OnPhase(FramePhase.Devices, () =>
        {
            if (script is null)
                return;
            if (scriptStart < 0)
                scriptStart = runtime.Time.FrameCount;
            script.Apply(runtime.Time.FrameCount - scriptStart, runtime.Input);
        });

        // The first start's notice about flashing effects (keep them), the main menu's start control, then
        // the first entry of the level selection.
        host.RunFrames(30);
        Press(host, "NavigateX", 1f);
        Press(host, "Submit");
        host.RunFrames(30);
        Press(host, "Submit");
        Assert.True(host.RunUntil(() => Scene(host) == 1, 300), "the start control did not open the level selection");
        host.RunFrames(30);
        Press(host, "Submit");
        Assert.True(host.RunUntil(() => Scene(host) == 2, 300), "the first entry did not open level 1");
        // One death on the way, early in level 1 before its checkpoint: the level starts again from its start.
        host.RunFrames(60);
        Assert.True(LavaOrSomething.DeadSelf());
        died = true;
        Assert.True(host.RunUntil(() => visited.Count(i => i == 2) == 2, 60 * 10), "level 1 did not come back after the death");
        Assert.Equal(2, runtime.SceneManager.ActiveScene!.BuildIndex);

        var last = runtime.SceneManager.Count - 1;
        Assert.True(host.RunUntil(() => visited.Contains(last) && Scene(host) == 0, 60 * 60 * 40),
            $"the campaign stopped in {runtime.SceneManager.ActiveScene} after {string.Join(", ", visited)}");
        script?.Dispose();

        // Level 1 twice (the death), then every scene after it in build order, then the main menu.
        var expected = new List<int> { 1, 2 };
        for (var i = 2; i <= last; i++)
            expected.Add(i);
        expected.Add(0);
        Assert.Equal(expected, visited);
        Assert.True(runtime.Log.Entries.All(Expected), TestLog.Problems(runtime));

        var playTime = SavedData.Instance!.PlayTime;
        runtime.Quit();
        var save = SaveSystem.LoadData()!;
        var entries = runtime.SceneManager.Count - 3; // every scene after the level selection but the ending
        Assert.True(save.UnlockedLevels >= entries, $"{save.UnlockedLevels} entries open of {entries}");
        Assert.Equal(1, save.DeathCount);
        Assert.True(save.PlayTime > playTime + 60f * 10, $"play time {save.PlayTime} s after the whole campaign");
    }

    private const int HostSeed = 1;

    private static void Press(HeadlessHost host, string axis, float value)
    {
        host.Runtime.Input.SetAxis(axis, value);
        host.Step();
        host.Runtime.Input.SetAxis(axis, 0f);
        host.Step();
    }

    private static void Press(HeadlessHost host, string button)
    {
        host.Runtime.Input.SetButton(button, true);
        host.Step();
        host.Runtime.Input.SetButton(button, false);
        host.Step();
    }
}
