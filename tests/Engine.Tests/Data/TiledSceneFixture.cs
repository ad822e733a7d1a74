using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>A temporary content folder: the fixture templates, the repository's test map and any maps a test adds.</summary>
internal sealed class TiledSceneFixture : IDisposable
{
    public const string TestRoom = "levels/test/test_room.tmx";

    public TiledSceneFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "glitchline-tiled-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "TiledScene"), Root);
        Copy(Path.Combine(RepositoryContent, "levels", "test"), Path.Combine(Root, "levels", "test"));
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDirectory = Root,
            DataDirectory = Path.Combine(Root, "data"),
            Seed = 1,
            EchoLog = false,
            LogToFile = false,
            ComponentAssemblies = { typeof(TiledProbe).Assembly },
        });
    }

    /// <summary>The game's content folder in the repository.</summary>
    public static string RepositoryContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Glitchline.slnx")))
                    return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("the repository (Glitchline.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    /// <summary>Adds a map file beside the test map and returns its content path.</summary>
    public string AddMap(string name, string xml)
    {
        var path = "levels/test/" + name;
        File.WriteAllText(Path.Combine(Root, "levels", "test", name), xml);
        return path;
    }

    public SceneDefinition Read(string path) => Runtime.SceneManager.GetDefinition(path);

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(Root, true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
