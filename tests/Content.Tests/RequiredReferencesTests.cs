/*
 * Deletes the mixer line from a copy of the level template, then checks that the host still
 * starts, but in scene 0 rather than the requested 2, with a single error naming file, line,
 * object and field.
 */
namespace Content.Tests;

public sealed class RequiredReferencesTests
{
    [Fact]
    public void A_level_template_whose_death_screen_lost_its_mixer_does_not_load_and_says_where()
    {
        using var content = new TempContent(GameRun.Setup).CopyFromGame(".");
        var template = Path.Combine(content.Root, "templates/level.yaml");
        var lines = File.ReadAllLines(template).ToList();
        var at = lines.FindIndex(l => l.Trim() == "group: audio/mixer");
        lines.RemoveAt(at);
        File.WriteAllLines(template, lines);
        // Searches upwards from the gap for the owning component; adding 1 turns the zero-based
        // index into a line number.
        var dead = lines.FindLastIndex(at, l => l.Trim() == "- Dead:") + 1;

        using var host = content.Create(new Engine.Hosting.HostOptions { Scene = 2 });
        Assert.True(host.Start());

        Assert.Equal(0, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == Engine.LogLevel.Error && !e.Message.StartsWith("Save File Not Found")).Message;
        Assert.True(error.Contains($"templates/level.yaml:{dead}: object 'Level/Death', field 'Dead.group'"), error);
    }
}
