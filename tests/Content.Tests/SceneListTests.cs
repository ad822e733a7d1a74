/*
 * Loads the game's scenes in a headless host, once through the build list and once through the
 * files on disk, so a scene file that the list leaves out is read as well.
 */
using Engine;

namespace Content.Tests;

public sealed class SceneListTests
{
    public static TheoryData<int> BuildIndices()
    {
        var data = new TheoryData<int>();
        var count = Engine.Data.SceneListFile.Read(new Engine.Data.ContentFolder(SourceContent.Root), "scenes.yaml").Count;
        for (var i = 0; i < count; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Every_scene_loads_and_runs_a_second_without_errors(int buildIndex)
    {
        using var host = GameRun.Host(new Engine.Hosting.HostOptions { Scene = buildIndex });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        // Start can succeed on scene 0 when the requested scene fails to load, so its result alone
        // does not prove that this one is active.
        Assert.Equal(buildIndex, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        host.RunSeconds(1f);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Save File Not Found"));
    }

    [Fact]
    public void Every_scene_file_under_content_reads_without_errors()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start());
        var scenes = Path.Combine(SourceContent.Root, "scenes");
        foreach (var file in Directory.EnumerateFiles(scenes, "*.yaml", SearchOption.AllDirectories))
        {
            // Scenes are named with forward slashes from the content root:
            // scenes\story\ending.yaml becomes scenes/story/ending.yaml.
            var path = Path.GetRelativePath(SourceContent.Root, file).Replace('\\', '/');
            host.Runtime.SceneManager.GetDefinition(path);
        }
    }
}
