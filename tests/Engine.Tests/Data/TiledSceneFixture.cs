using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>A temporary content folder: the fixture templates, the repository's test map and any maps a test adds.</summary>
internal sealed class TiledSceneFixture : IDisposable
{
    public const string TestRoom = "levels/test/test_room.tmx";

    private readonly TempContent _content;

    public TiledSceneFixture()
    {
        _content = new TempContent(EngineContent.Setup)
            .Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "TiledScene"), ".")
            .CopyFromGame("levels/test");
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDirectory = Root,
            DataDirectory = Path.Combine(Root, "data"),
            Seed = 1,
            EchoLog = false,
            LogToFile = false,
            ComponentAssemblies = { typeof(TiledProbe).Assembly },
        });
        Engine.Hosting.EngineModules.AttachAll(Runtime);
    }

    public string Root => _content.Root;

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
        _content.Dispose();
    }
}
