/*
 * Checks that one CheckpointMaster outlives scene loads and keeps its flags. Each test starts a
 * run in scene 0, takes the instance from there and then loads other scenes over it.
 */
using Game.State;

namespace Game.Tests.State;

public sealed class CheckpointMasterTests : IDisposable
{
    /// <summary>
    /// The first entry belongs to build index 2, so these three cover scenes 2 to 4.
    /// </summary>
    private const string Persistent = """
        objects:
          - name: GameState
            components:
              - CheckpointMaster:
                  bools:
                    - { Name: Level 1, CheckPoint: false }
                    - { Name: Level 2, CheckPoint: false }
                    - { Name: Level 3, CheckPoint: false }
        """;

    /// <summary>
    /// Scenes 0 and 2 both hold a GameState, so loading index 2 brings in a second master. Index 1
    /// is empty.
    /// </summary>
    private readonly TempContent _content = GameContent.WithScenes(Persistent, "objects: []", Persistent);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_first_instance_stays_for_the_run_and_later_ones_remove_their_object()
    {
        using var host = _content.Start();
        var first = CheckpointMaster.Instance!;

        host.Runtime.SceneManager.LoadNow(2);
        host.Step();

        Assert.Same(first, CheckpointMaster.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.SceneObject.IsPersistent);
        var masters = new List<CheckpointMaster>();
        host.Runtime.FindObjectsOfType(masters, includeInactive: true);
        Assert.Equal(new[] { first }, masters);
    }

    [Fact]
    public void A_flag_is_kept_per_build_index_across_scene_loads()
    {
        using var host = _content.Start();
        var master = CheckpointMaster.Instance!;
        Assert.False(master.GetBool(2));

        // Setting the flag twice shows that a repeated touch leaves it set and does not toggle it.
        master.checkedPoint(4);
        master.checkedPoint(4);
        host.Runtime.SceneManager.LoadNow(1);
        host.Runtime.SceneManager.LoadNow(2);

        Assert.Equal(new[] { false, false, true }, new[] { master.GetBool(2), master.GetBool(3), master.GetBool(4) });
    }
}
