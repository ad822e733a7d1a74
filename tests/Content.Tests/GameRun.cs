using Engine.Hosting;

namespace Content.Tests;

/// <summary>Headless runs of the game's own content folder.</summary>
internal static class GameRun
{
    public static readonly HostSetup Setup = new(new[] { Game.GameAssembly.Assembly });

    /// <summary>A run of the game's content, not yet started.</summary>
    public static HeadlessHost Host(HostOptions? options = null) => Setup.Create(SourceContent.Root, options);

    /// <summary>
    /// A started run of one level of the scene list ("levels/level6.tmx"), played by the input file beside it
    /// of the kind named ("finish", "die"), if one is.
    /// </summary>
    public static HeadlessHost Level(string level, string? input = null)
    {
        var host = Host(new HostOptions
        {
            Scene = BuildIndex(level),
            InputFile = input is null ? null : SourceContent.File(Path.ChangeExtension(level, input + ".input")),
        });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        return host;
    }

    /// <summary>
    /// What a clean run may log: a fresh data directory always reports the missing save file; anything else is
    /// a fault of the content.
    /// </summary>
    public static bool Expected(Engine.LogEntry e) =>
        e.Level == Engine.LogLevel.Info || e.Message.StartsWith("Save File Not Found") || e.Message == "Couldn't find data";

    /// <summary>Marks the first start's notice about flashing effects as read in a run's data directory, so the menus start bare; call before the run starts.</summary>
    public static HeadlessHost NoticeSeen(this HeadlessHost host)
    {
        File.WriteAllText(Path.Combine(host.DataDirectory, Game.Comfort.ComfortFile.FileName), "flashingNoticeSeen: true\n");
        return host;
    }

    /// <summary>The build index of a scene of the game's scene list ("levels/level6.tmx"); scenes move as the list grows.</summary>
    public static int BuildIndex(string scene)
    {
        var index = Engine.Data.SceneListFile.Read(new Engine.Data.ContentFolder(SourceContent.Root), "scenes.yaml").IndexOf(scene);
        Assert.True(index >= 0, scene + " is not in the scene list");
        return index;
    }
}
