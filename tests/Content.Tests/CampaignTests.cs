using System.Numerics;
using System.Xml.Linq;
using Engine;
using Engine.Hosting;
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

    // A fresh data directory always reports the missing save file; anything else is a fault of the level.
    private static bool Expected(LogEntry e) =>
        e.Level == LogLevel.Info || e.Message.StartsWith("Save File Not Found") || e.Message == "Couldn't find data";

    private static HeadlessHost Play(string level, string? input = null)
    {
        var host = GameRun.Host(new HostOptions
        {
            Scene = GameRun.BuildIndex(level),
            InputFile = input is null ? null : SourceContent.File(Path.ChangeExtension(level, input + ".input")),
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
        Assert.NotNull(host.Runtime.FindObject("EndZone"));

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

        Assert.Equal(index + 1, Scene(host));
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
    [MemberData(nameof(Levels))]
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
}
