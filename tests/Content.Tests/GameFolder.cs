using Engine;
using Engine.Hosting;

namespace Content.Tests;

/// <summary>The game's own content folder and headless runs over it.</summary>
public static class GameFolder
{
    /// <summary>The content folder of the source tree this test was built from.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes.yaml")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder with a scenes.yaml above " + AppContext.BaseDirectory);
    }

    /// <summary>A headless run of the game with its shared instances cleared; the caller starts it.</summary>
    public static HeadlessHost Host(HostOptions? options = null)
    {
        Game.GameAssembly.ResetInstances();
        var host = new HeadlessHost(Root, new[] { Game.GameAssembly.Assembly }, options);
        Runtime.Current = host.Runtime;
        return host;
    }

    /// <summary>The errors and warnings of a run, one a line, for assertion messages.</summary>
    public static string Problems(Runtime runtime) =>
        string.Join("\n", runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
}
