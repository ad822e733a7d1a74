/*
 * Runs the game without a window to check the tools gallery scene and the tool levels. The gallery
 * test loads its scene and reads the log after a few frames. The level test plays an input that
 * kills the player, waits for the player to come back, then checks the save, the checkpoint and
 * the tools through the game's static instances, which the running host keeps current.
 */
using Engine.Hosting;
using Game.Player;
using Game.State;

namespace Content.Tests;

/// <summary>The levels of the player's tools, each played by the input files beside it.</summary>
public sealed class ToolLevelsTests
{
    public static TheoryData<string> Levels => new() { "level6", "level7", "level8", "level9", "level10" };

    private static HeadlessHost Play(string level, string? inputFile = null) => GameRun.Level($"levels/{level}.tmx", inputFile);

    [Fact]
    public void The_tools_gallery_loads_without_problems()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        Assert.True(host.Runtime.SceneManager.LoadNow("scenes/gallery/tools.yaml"), TestLog.Problems(host.Runtime));
        host.RunFrames(10);
        Assert.True(host.Runtime.Log.Entries.All(GameRun.Expected), TestLog.Problems(host.Runtime));
        Assert.NotNull(host.Runtime.FindObject("Swinger"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_dying_input_dies_once_and_starts_again_at_the_checkpoint_with_the_tools_at_rest(string level)
    {
        using var host = Play(level, "die");
        // Taken before the death, so the later checks can tell that the same scene came back and
        // that its own checkpoint flag is set.
        var index = host.Runtime.SceneManager.ActiveScene!.BuildIndex;
        var reloaded = false;
        var died = false;
        // Needs two observations in order: first a dead player, then a step where that no longer
        // holds. A null Instance after the death also counts as reloaded.
        host.RunUntil(() =>
        {
            if (PlayerMovement.Instance is { isAlive: false })
                died = true;
            else if (died)
                reloaded = true;
            return reloaded;
        }, 60 * 120);
        // Gives the player time to land before the grounded check; a second death in these two
        // seconds would push DeathCount past 1.
        host.RunSeconds(2f);

        Assert.True(reloaded, $"no death and reload: the player ended at {PlayerMovement.Instance?.Transform.Position}");
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(index, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.True(CheckpointMaster.Instance!.GetBool(index));
        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.True(player.isGrounded);
        var checkpoints = new List<Game.State.Checkpoint>();
        host.Runtime.FindObjectsOfType(checkpoints);
        // Compares X only, within half a unit of some checkpoint in the scene.
        Assert.Contains(checkpoints, c => MathF.Abs(c.Transform.Position.X - player.Transform.Position.X) < 0.5f);
        // Levels whose player carries no GrapplingPoint skip the rope checks.
        if (player.SceneObject.GetComponent<GrapplingPoint>() is { } rope)
        {
            Assert.False(rope.isGrappling);
            Assert.False(rope.DJ!.Enabled);
        }
    }
}
