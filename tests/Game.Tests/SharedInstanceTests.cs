/*
 * Starts two runs from the same content in one process and checks that SavedData.Instance and
 * InputHandler.XInput follow whichever run was started or stepped last.
 */
using Game.Player;
using Game.State;

namespace Game.Tests;

public sealed class SharedInstanceTests
{
    private const string Boot = "name: Boot\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes]\n  - name: Input\n    components: [InputHandler]\n";

    [Fact]
    public void Two_runs_in_one_process_each_keep_their_own_instances_and_input()
    {
        using var content = GameContent.WithScenes(Boot);
        using var first = content.Start();
        var firstSave = SavedData.Instance;
        first.Runtime.Input.SetAxis("Horizontal", 1f);
        first.RunFrames(3);
        var firstInput = InputHandler.XInput;

        using var second = content.Start();
        Assert.NotSame(firstSave, SavedData.Instance);
        Assert.Equal(0f, InputHandler.XInput);

        // Stepping the first run makes it current again, so the same static members must now give
        // back its own save and its still-held axis.
        first.Step();
        Assert.Same(firstSave, SavedData.Instance);
        Assert.True(InputHandler.XInput >= firstInput && firstInput > 0f);
    }
}
