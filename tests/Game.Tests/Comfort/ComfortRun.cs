/*
 * Builds and starts a headless host from one shared game definition, and supplies the data
 * directory and settings path that tests need to look at the files a run leaves. The caller owns
 * the host that Start returns and must dispose it.
 */
using Engine.Hosting;
using Game.Comfort;

namespace Game.Tests.Comfort;

/// <summary>Headless runs with the game's comfort module attached, as the game itself runs, over a data directory the test chooses.</summary>
internal static class ComfortRun
{
    public static readonly GameDefinition Game = new()
    {
        Name = "Test",
        FileName = "test",
        ComponentAssemblies = [GameAssembly.Assembly, typeof(ComfortRun).Assembly],
        AttachModules = static runtime => runtime.AddModule(new ComfortModule()),
    };

    public static HeadlessHost Start(TempContent content, string? dataDirectory = null, float frameStep = 1f / 60f)
    {
        // FrameStep is set before Start, so the first frame already has the chosen length.
        var host = new HeadlessHost(Game, content.Root, new HostOptions { DataDirectory = dataDirectory }) { FrameStep = frameStep };
        if (!host.Start())
        {
            // The log is read before Dispose, since it belongs to the host's runtime and is the
            // only clue to why the start failed.
            var log = TestLog.All(host.Runtime);
            host.Dispose();
            throw new InvalidOperationException("the run did not start:\n" + log);
        }
        return host;
    }

    public static string NewDataDirectory()
    {
        var data = Path.Combine(Path.GetTempPath(), "glitchline-comfort-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    public static string SettingsPath(string data) => Path.Combine(data, ComfortFile.FileName);
}
