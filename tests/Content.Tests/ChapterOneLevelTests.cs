using Engine;
using Engine.Hosting;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>Levels 2 to 5 of the first chapter, each played by the input files kept beside it.</summary>
public sealed class ChapterOneLevelTests
{
    public static TheoryData<int> Levels() => new() { 2, 3, 4, 5 };

    // Level n is build index n + 1.
    private static HeadlessHost Play(int level, string? inputFile = null)
    {
        var host = GameRun.Host(new HostOptions
        {
            Scene = level + 1,
            InputFile = inputFile is null ? null : SourceContent.File(Path.Combine("levels", inputFile)),
        });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        return host;
    }

    private static int Scene(HeadlessHost host) => host.Runtime.SceneManager.ActiveScene!.BuildIndex;

    // A fresh data directory always reports the missing save file; anything else is a fault of the level.
    private static bool Expected(LogEntry e) =>
        e.Level == LogLevel.Info || e.Message.StartsWith("Save File Not Found") || e.Message == "Couldn't find data";

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_without_problems_and_the_player_stands_at_its_start(int level)
    {
        using var host = Play(level);
        host.RunSeconds(3f);
        // A level that opens with a camera tour gives the player control when the tour is over.
        host.RunUntil(() => PlayerMovement.Instance!.isAlive, 60 * 30);

        Assert.True(host.Runtime.Log.Entries.All(Expected), TestLog.Problems(host.Runtime));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded, "the player does not stand on the level's ground");
        Assert.Equal(3f, player.Transform.Position.X, 3);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finishing_input_reaches_the_end_zone_unlocks_the_next_entry_and_loads_the_next_scene(int level)
    {
        using var host = Play(level, $"level{level}.finish.input");
        // As for a player who has come this far: this level is the furthest unlocked.
        SavedData.Instance!.UnlockedLevels = level;

        Assert.True(host.RunUntil(() => Scene(host) == level + 2, 60 * 60 * 4),
            $"the player ended at {PlayerMovement.Instance?.Transform.Position} without leaving level {level}");

        Assert.Equal(0, SavedData.Instance.DeathCount);
        Assert.Equal(level + 1, SavedData.Instance.UnlockedLevels);
        Assert.Equal(level + 1, SaveSystem.LoadData()!.UnlockedLevels);
        Assert.True(host.Runtime.Log.Entries.All(Expected), TestLog.Problems(host.Runtime));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_dying_input_dies_once_after_the_checkpoint_and_restarts_there(int level)
    {
        using var host = Play(level, $"level{level}.die.input");
        var died = false;
        var reloaded = false;
        var checkpointX = float.NaN;
        host.RunUntil(() =>
        {
            if (host.Runtime.FindObject("Checkpoint") is { } cp)
                checkpointX = cp.Transform.Position.X;
            // Not alive also while a camera tour runs: a death is one the save counts.
            if (PlayerMovement.Instance is { isAlive: false } && SavedData.Instance!.DeathCount > 0)
                died = true;
            else if (died)
                reloaded = true;
            return reloaded && host.Runtime.Time.TimeScale == 1f && PlayerMovement.Instance is { isGrounded: true, isAlive: true };
        }, 60 * 60 * 2);
        host.RunSeconds(1f);

        Assert.True(reloaded, $"level {level}: the player never died and came back");
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, SaveSystem.LoadData()!.DeathCount);
        Assert.True(CheckpointMaster.Instance!.GetBool(level + 1), "the checkpoint was not reached before the death");
        Assert.Equal(level + 1, Scene(host));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded);
        Assert.Equal(checkpointX, player.Transform.Position.X, 1);
    }
}
