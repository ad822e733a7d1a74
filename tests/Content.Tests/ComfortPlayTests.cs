/*
 * Plays recorded input through level 1 in a headless host and checks quick restart, invincibility,
 * the level clock with its best times, and the pause on losing focus. Play builds and starts the
 * host and, if asked, changes the comfort settings; the tests then step frames or run until a
 * condition holds. Results are read from the game's static instances, such as PlayerMovement and
 * SavedData, so a test reads them only once Play has returned. A reload replaces the player
 * instance, which is why some tests keep the old reference and compare it with the current one.
 */
using Engine.Hosting;
using Game.Comfort;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>The comfort features in level 1 as the game runs it, with its comfort module.</summary>
public sealed class ComfortPlayTests
{
    private const int Level1 = 2;

    /// <summary>
    /// The settings callback needs PlayerComfort.Instance, so it runs after Start, yet before the
    /// test steps its first frame. The whole played run therefore sees the changed settings.
    /// </summary>
    private static HeadlessHost Play(string inputFile, Action<ComfortSettings>? settings = null)
    {
        var host = new HeadlessHost(Game.GameAssembly.Definition, SourceContent.Root, new HostOptions
        {
            Scene = Level1,
            InputFile = Path.Combine(SourceContent.Root, "levels", inputFile),
        });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        if (settings is not null)
        {
            settings(PlayerComfort.Instance.Settings);
            PlayerComfort.Instance.Save();
        }
        return host;
    }

    [Fact]
    public void Quick_restart_after_the_checkpoint_counts_a_death_and_starts_again_at_the_checkpoint_at_once()
    {
        using var host = Play("level1.die.input");
        Assert.True(host.RunUntil(() => CheckpointMaster.Instance!.GetBool(Level1), 40 * 60), "the checkpoint was not reached");
        // The recording dies later on, so the run is stopped in between: past the checkpoint by
        // more than 2 units and still alive. Without that distance, the position check after the
        // restart could pass with no restart at all.
        host.RunFrames(40);
        var before = PlayerMovement.Instance!;
        var checkpointX = host.Runtime.FindObject("Checkpoint")!.Transform.Position.X;
        Assert.True(before.isAlive);
        Assert.True(before.Transform.Position.X > checkpointX + 2f, $"the player at {before.Transform.Position.X} is still at the checkpoint");

        // Held for one step and then released, so that the reloaded level does not find the button
        // still down.
        host.Runtime.Input.SetButton("Restart", true);
        host.Step();
        host.Runtime.Input.SetButton("Restart", false);

        // Reloaded in the same frame; the checkpoint places the player as the level starts.
        Assert.NotSame(before, PlayerMovement.Instance);
        host.Step();
        Assert.InRange(PlayerMovement.Instance!.Transform.Position.X, checkpointX, checkpointX + 0.2f);
        host.RunFrames(3);
        Assert.Equal(Level1, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        // The death has to be counted in the live data and also be in the save that LoadData reads
        // back.
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, SaveSystem.LoadData()!.DeathCount);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Quick_restart_once_the_exit_is_reached_changes_nothing_and_the_next_level_loads()
    {
        using var host = Play("level1.finish.input");
        var exit = host.Runtime.FindObject("EndZone")!.GetComponent<LevelEndTrigger>()!;
        // A pending Delay call marks the time between touching the exit and the next level
        // loading. Restart is pressed inside that gap.
        Assert.True(host.RunUntil(() => exit.IsInvoking("Delay"), 90 * 60), "the exit was not reached");

        host.Runtime.Input.SetButton("Restart", true);
        host.Step();
        host.Runtime.Input.SetButton("Restart", false);

        // The level is done: no death, no reload that would throw the finish away.
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveScene!.BuildIndex == Level1 + 1, 2 * 60),
            $"{host.Runtime.SceneManager.ActiveScene} is playing instead of the next level");
        Assert.Equal(0, SavedData.Instance!.DeathCount);
        // Finishing the scene with build index 2 leaves UnlockedLevels at 2, the index of the
        // finished scene.
        Assert.Equal(2, SavedData.Instance.UnlockedLevels);
    }

    [Fact]
    public void Invincible_the_lava_puts_the_player_back_on_the_ground_and_nothing_dies_or_freezes()
    {
        using var host = Play("level1.die.input", s => s.invincible = true);
        var player = PlayerMovement.Instance!;
        var checkpointX = host.Runtime.FindObject("Checkpoint")!.Transform.Position.X;
        // The same recording dies when the setting is off, so these 1800 frames are known to lead
        // into the lava.
        host.RunFrames(30 * 60);

        // The lava past the checkpoint meets several of the player's colliders at once, and the bank's very
        // edge may drop the player in again: never a string of rescues ending at the level's first step.
        var rescues = host.Runtime.Log.Entries.Where(e => e.Message.StartsWith("Invincible:", StringComparison.Ordinal))
            .Select(e => e.Message).ToList();
        // At least one rescue proves that the lava was met; more than two would be the string of
        // rescues described above.
        Assert.InRange(rescues.Count, 1, 2);
        foreach (var rescue in rescues)
        {
            // Takes the text between the first bracket and the first comma as x: a message holding
            // "(41.5, 6)" gives 41.5. The invariant culture keeps the point a decimal separator on
            // every machine.
            var x = float.Parse(rescue[(rescue.IndexOf('(') + 1)..rescue.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(x >= checkpointX - 0.1f, $"{rescue}: behind the checkpoint at {checkpointX}");
        }
        // The same player object means that the level was not reloaded.
        Assert.Same(player, PlayerMovement.Instance);
        Assert.True(player.isAlive);
        Assert.Equal(0, SavedData.Instance!.DeathCount);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.True(player.isGrounded);
        Assert.True(PlayerComfort.Instance.Settings.assistUsed.invincible, "the assist is not marked as used");
    }

    [Fact]
    public void Invincible_a_second_hazard_soon_after_a_rescue_puts_the_player_at_the_checkpoint_once_it_is_reached()
    {
        using var host = Play("level1.die.input", s => s.invincible = true);
        Assert.True(host.RunUntil(() => CheckpointMaster.Instance!.GetBool(Level1), 40 * 60), "the checkpoint was not reached");
        host.RunFrames(40);
        var player = PlayerMovement.Instance!;
        var checkpoint = host.Runtime.FindObject("Checkpoint")!.Transform.Position;
        // Taken before the first hazard, as the place the first rescue has to return the player
        // to, within half a unit.
        var ground = player.Transform.Position;

        Game.Hazards.LavaOrSomething.DeadSelf();
        host.Step();
        Assert.InRange(player.Transform.Position.X, ground.X - 0.5f, ground.X + 0.5f);
        // Only 30 frames pass between the two hazards, which makes the second one fall soon after
        // the rescue and go to the checkpoint instead of the last ground.
        host.RunFrames(30);
        Game.Hazards.LavaOrSomething.DeadSelf();
        host.Step();

        // Where a death would have started the player again, not the level's first step.
        Assert.Equal(checkpoint.X, player.Transform.Position.X, 0.2f);
        Assert.True(player.isAlive);
    }

    [Fact]
    public void The_level_time_goes_on_through_a_death_and_a_finish_keeps_it_as_the_best_time()
    {
        using (var host = Play("level1.die.input"))
        {
            // The reference is taken before the death and read again after the restart, so this
            // one clock has to keep counting across the reload.
            var clock = RunClock.Instance!;
            Assert.True(host.RunUntil(() => PlayerMovement.Instance is { isAlive: false }, 25 * 60));
            var atDeath = clock.LevelTime;
            Assert.True(host.RunUntil(() => PlayerMovement.Instance is { isAlive: true }, 10 * 60));
            host.RunFrames(60);
            Assert.True(clock.LevelTime > atDeath + 1, $"{clock.LevelTime} after a death at {atDeath}");
            // This run never finishes the level, so it must not leave a best time.
            Assert.Empty(PlayerComfort.Instance.Settings.bestTimes);
        }
        using (var host = Play("level1.finish.input"))
        {
            var clock = RunClock.Instance!;
            var last = 0.0;
            Assert.True(host.RunUntil(() =>
            {
                // Overwritten on each check while level 1 is active, so once the next scene is in,
                // it holds the last time seen before the change. The best time may differ from it
                // by 0.05.
                if (host.Runtime.SceneManager.ActiveScene!.BuildIndex == Level1)
                    last = clock.LevelTime;
                return host.Runtime.SceneManager.ActiveScene!.BuildIndex == Level1 + 1;
            }, 60 * 60));
            var best = PlayerComfort.Instance.Settings.bestTimes["levels/level1.tmx"];
            Assert.InRange(best.time, last - 0.05, last + 0.05);
            Assert.False(best.assisted);
            // The clock is back at zero, to one decimal, for the level that has just begun.
            Assert.Equal(0.0, clock.LevelTime, 1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_focus_pauses_the_level_if_the_player_wants_it(bool wanted)
    {
        using var host = Play("level1.finish.input", s => s.pauseOnFocusLoss = wanted);
        host.RunFrames(30);
        host.Runtime.Device.Focused = false;
        host.RunFrames(2);
        // Time scale 0 is the paused state: wanted true expects 0 and an active pause menu, wanted
        // false expects 1 and an inactive one.
        Assert.Equal(wanted ? 0f : 1f, host.Runtime.Time.TimeScale);
        Assert.Equal(wanted, host.Runtime.FindObjectOfType<Game.Menus.Pause>()!.Parent!.ActiveSelf);

        // Coming back leaves the pause menu up for the player to close.
        host.Runtime.Device.Focused = true;
        host.RunFrames(2);
        Assert.Equal(wanted ? 0f : 1f, host.Runtime.Time.TimeScale);
    }
}
