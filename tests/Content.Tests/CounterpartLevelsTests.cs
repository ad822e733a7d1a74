/*
 * Runs each counterpart level three ways: idle, with its finishing input and with its dying input,
 * and loads the counterpart gallery once. The played tests watch the run from inside the RunUntil
 * condition, which gathers evidence such as shots heard or the player killed, and assert on it
 * afterwards. Build indices come from the running scene, so the expected unlock counts follow the
 * scene list.
 */
using Engine.Hosting;
using Game.Counterpart;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>The counterpart's levels, each played by the input files beside it.</summary>
public sealed class CounterpartLevelsTests
{
    /// <summary>
    /// Each name stands for a level file and for the finish and die input files beside it, so a
    /// level added here needs all three.
    /// </summary>
    public static TheoryData<string> Levels => new() { "level11", "level12", "level13", "level14", "level15" };

    private static HeadlessHost Play(string level, string? inputFile = null) => GameRun.Level($"levels/{level}.tmx", inputFile);

    private static int Scene(HeadlessHost host) => host.Runtime.SceneManager.ActiveScene!.BuildIndex;

    [Fact]
    public void The_counterpart_gallery_loads_without_problems()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        Assert.True(host.Runtime.SceneManager.LoadNow("scenes/gallery/counterpart.yaml"), TestLog.Problems(host.Runtime));
        host.RunFrames(10);
        Assert.True(host.Runtime.Log.Entries.All(GameRun.Expected), TestLog.Problems(host.Runtime));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_starts_with_the_player_standing_and_the_counterpart_hidden_until_its_arrival(string level)
    {
        using var host = Play(level);
        host.RunSeconds(2f);

        Assert.True(host.Runtime.Log.Entries.All(GameRun.Expected), TestLog.Problems(host.Runtime));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isGrounded);
        Assert.Equal(3f, player.Transform.Position.X, 3);
        // The instance can be reached while its object is inactive, which is how the tests tell a
        // hidden counterpart from one that has come in.
        Assert.False(EvilMove.Instance!.SceneObject.ActiveSelf);
        Assert.NotNull(host.Runtime.FindObjectOfType<EvilSpawner>());
        Assert.NotNull(host.Runtime.FindObject("EndZone"));
        Assert.NotNull(host.Runtime.FindObject("Checkpoint"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finishing_input_is_shadowed_and_shot_at_and_reaches_the_next_scene_without_a_death(string level)
    {
        using var host = Play(level, "finish");
        var index = Scene(host);
        // As for a player who has come this far: this level is the furthest unlocked.
        SavedData.Instance!.UnlockedLevels = index - 1;
        var shots = 0;
        var counterpartCameIn = false;
        Assert.True(host.RunUntil(() =>
        {
            // Ends the run before the counterpart is touched, since the next scene need not have
            // one.
            if (Scene(host) != index)
                return true;
            counterpartCameIn |= EvilMove.Instance!.SceneObject.ActiveSelf;
            // Keeps the highest count seen, so the total outlasts the scene that is left.
            shots = Math.Max(shots, AudioManagerPlays("EvilShot"));
            return false;
        }, 60 * 60 * 5), $"the player ended at {PlayerMovement.Instance?.Transform.Position} without leaving {level}");

        Assert.True(counterpartCameIn, "the counterpart never came in");
        Assert.True(shots >= 5, $"the counterpart fired {shots} shots that the player heard");
        Assert.Equal(index + 1, Scene(host));
        Assert.Equal(0, SavedData.Instance.DeathCount);
        // The count was set to index - 1 above, so finishing this level must raise it by exactly
        // one, in memory and in the save.
        Assert.Equal(index, SavedData.Instance.UnlockedLevels);
        Assert.Equal(index, SaveSystem.LoadData()!.UnlockedLevels);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_dying_input_is_shot_down_after_the_checkpoint_and_starts_again_there(string level)
    {
        using var host = Play(level, "die");
        var index = Scene(host);
        PlayerMovement? killed = null;
        var shotNearby = false;
        // A death is told by the save's count, not by the player's flag: a level's camera tour at its start
        // holds the player "not alive" too.
        var reloaded = host.RunUntil(() =>
        {
            var player = PlayerMovement.Instance!;
            // Taken once, on the first check that sees a counted death, while the player and the
            // shots are still where the hit happened.
            if (killed is null && SavedData.Instance!.DeathCount > 0)
            {
                killed = player;
                shotNearby = NearestShot(host, player.Transform.Position) < 1.5f;
            }
            // A different player object proves the reload. Being alive, on the ground and at
            // normal time scale shows that the new start has settled, so its position can be
            // compared.
            return killed is not null && !ReferenceEquals(player, killed) && player.isAlive
                && host.Runtime.Time.TimeScale == 1f && player.isGrounded;
        }, 60 * 60 * 3);
        host.RunSeconds(1f);

        Assert.True(reloaded, $"no death and reload: the player ended at {PlayerMovement.Instance?.Transform.Position}");
        Assert.True(shotNearby, "the player died with no counterpart shot at hand");
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(index, Scene(host));
        Assert.True(CheckpointMaster.Instance!.GetBool(index));
        var restarted = PlayerMovement.Instance!;
        Assert.True(restarted.isAlive);
        Assert.Equal(host.Runtime.FindObject("Checkpoint")!.Transform.Position.X, restarted.Transform.Position.X, 1);
        // Restarted at the checkpoint, the double waits for the spawner beyond it.
        Assert.False(EvilMove.Instance!.SceneObject.ActiveSelf);
    }

    private static int AudioManagerPlays(string sound) => Game.Audio.AudioManager.Instance!.GetSource(sound)!.PlayCount;

    private static float NearestShot(HeadlessHost host, System.Numerics.Vector3 at)
    {
        // With no shots in the scene this value is returned, and the caller's test for less than
        // 1.5 fails as it should.
        var nearest = float.MaxValue;
        var shots = new List<EvilFireball>();
        // Inactive shots are included because one that has hit may already be switched off.
        host.Runtime.FindObjectsOfType(shots, includeInactive: true);
        foreach (var shot in shots)
        {
            // A shot that killed may have vanished on the same touch; the last place it was is still its own.
            var p = shot.Transform.Position;
            // Depth is ignored. A shot at (10, 5) and a player at (10.9, 6.2) are 0.9 and 1.2
            // apart, a distance of 1.5, which is just too far for the caller.
            nearest = MathF.Min(nearest, System.Numerics.Vector2.Distance(new(p.X, p.Y), new(at.X, at.Y)));
        }
        return nearest;
    }
}
