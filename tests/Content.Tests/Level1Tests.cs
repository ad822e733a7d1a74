/*
 * Runs level 1 headless, either idle or with a recorded input file, and checks loading, exact
 * replay, finishing, and dying with a restart at the checkpoint. Play returns a started host; the
 * tests step it and then read the player, the saved data and the active scene.
 */
using Engine;
using Engine.Hosting;
using Game.Player;
using Game.State;

namespace Content.Tests;

public sealed class Level1Tests
{
    private const int Level1 = 2;

    /// <summary>
    /// Without an input file nothing steers the player, so the level is seen at rest.
    /// </summary>
    private static HeadlessHost Play(string? inputFile = null)
    {
        var host = GameRun.Host(new HostOptions
        {
            Scene = Level1,
            InputFile = inputFile is null ? null : Path.Combine(SourceContent.Root, "levels", inputFile),
        });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        return host;
    }

    // A fresh data directory always reports the missing save file; anything else is a fault of the level.
    private static bool Expected(LogEntry e) =>
        e.Level == LogLevel.Info || e.Message.StartsWith("Save File Not Found") || e.Message == "Couldn't find data";

    [Fact]
    public void Loads_without_problems_and_the_player_comes_to_stand_on_the_ground()
    {
        using var host = Play();
        host.RunSeconds(2f);

        Assert.True(host.Runtime.Log.Entries.All(Expected), TestLog.Problems(host.Runtime));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isGrounded, "the feet sensor does not see the level's ground");
        // With no input the player must not drift: x is still 3 to three decimals after two
        // seconds.
        Assert.Equal(3f, player.Transform.Position.X, 3);
        Assert.InRange(player.Transform.Position.Y, 5.5f, 5.8f);
    }

    [Fact]
    public void The_same_input_plays_the_same_run_twice()
    {
        // The host is disposed when this function returns, so the second run starts only after the
        // first has ended.
        string Run()
        {
            using var host = Play("level1.die.input");
            var path = new System.Text.StringBuilder();
            for (var frame = 0; frame < 1300; frame++)
            {
                host.Step();
                var p = PlayerMovement.Instance!.Transform.Position;
                // The "R" format writes a float so that it reads back to the same value, so even
                // the smallest drift between the runs makes the strings differ.
                path.Append(p.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                    .Append(p.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
            }
            return path.ToString();
        }
        // Physics, random draws and routines all run on the host's fixed step, so a replay is exact.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_finishing_input_reaches_the_end_zone_and_unlocks_the_next_scene()
    {
        using var host = Play("level1.finish.input");

        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveScene!.BuildIndex == 3, 60 * 60),
            $"the player ended at {PlayerMovement.Instance?.Transform.Position} without loading build index 3");

        Assert.Equal(0, SavedData.Instance!.DeathCount);
        // Build index 2 was finished, so UnlockedLevels is 2 while the scene now playing has index
        // 3.
        Assert.Equal(2, SavedData.Instance.UnlockedLevels);
        Assert.Equal(2, SaveSystem.LoadData()!.UnlockedLevels);
    }

    [Fact]
    public void The_dying_input_dies_once_after_the_checkpoint_and_restarts_there()
    {
        using var host = Play("level1.die.input");
        // A small state, not a count: 0 before a death, -1 while the player is not alive, 1 once a
        // player is alive again. A second death would end at 1 too, so DeathCount below is what
        // proves there was just one.
        var loads = 0;
        var checkpointX = 0f;
        host.RunUntil(() =>
        {
            // The last known position is kept if the checkpoint cannot be found on some frame,
            // such as during the reload.
            if (host.Runtime.FindObject("Checkpoint") is { } cp)
                checkpointX = cp.Transform.Position.X;
            if (PlayerMovement.Instance is { isAlive: false })
                loads = -1;
            else if (loads == -1)
                loads = 1;
            // Never true, so the run goes on for its full 25 * 60 = 1500 frames and a later second
            // death would still be noticed.
            return false;
        }, 25 * 60);

        Assert.Equal(1, loads);
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, SaveSystem.LoadData()!.DeathCount);
        Assert.True(CheckpointMaster.Instance!.GetBool(Level1));
        Assert.Equal(Level1, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded);
        // The recording has to leave the restarted player untouched until the end, as x must match
        // the checkpoint to three decimals.
        Assert.Equal(checkpointX, player.Transform.Position.X, 3);
    }
}
