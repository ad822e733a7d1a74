/*
 * Checks that a stored resolution is requested once, with full screen on, when the game starts. A
 * first host writes the save, and a second one reads it from the same data folder.
 */
using Game.State;

namespace Game.Tests.Menus;

public sealed class StartResolutionTests
{
    [Theory]
    [InlineData(1, 800, 480)]
    [InlineData(3, 1920, 1080)]
    public void The_stored_resolution_is_asked_for_once_at_start_and_not_again_when_the_first_scene_is_visited_again(int res, int width, int height)
    {
        const string Boot = "name: Boot\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes, StartResolution]\n";
        using var content = GameContent.WithScenes(Boot, "name: Room\nobjects: []\n");
        var dataDir = Path.Combine(content.Root, "data");
        // This host is disposed before the next one starts, leaving just the saved file behind.
        using (var first = content.Start(new Engine.Hosting.HostOptions { DataDirectory = dataDir }))
        {
            SavedData.Instance!.Res = res;
            SaveSystem.SaveProgress(SavedData.Instance);
        }

        // Created but not yet started, because a handler added after Start would miss the request.
        using var host = content.Create(new Engine.Hosting.HostOptions { DataDirectory = dataDir });
        var asked = new List<(int, int, bool)>();
        host.Runtime.Device.ResolutionRequested += (w, h, full) => asked.Add((w, h, full));
        Assert.True(host.Start());
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        host.Runtime.SceneManager.LoadScene(0);
        // Spare frames in which a second request would show up in the list.
        host.RunFrames(3);

        Assert.Equal([(width, height, true)], asked);
    }
}
