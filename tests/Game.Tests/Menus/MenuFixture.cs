using Engine;
using Engine.Hosting;
using Game.State;

namespace Game.Tests.Menus;

/// <summary>Small menu scenes: build index 0 boots the save data and scene flow, 1 is the scene under test, the rest are plain rooms.</summary>
internal static class MenuFixture
{
    public const string Boot = "name: Boot\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes, AudioManager]\n";

    public const string Room = "name: Room\nobjects:\n  - name: Floor\n";

    public const string Art = """
        sprite: tile
        pixelsPerUnit: 4
        palette: { C: "#33ffee" }
        frames:
          - |
            CC
            CC
        """;

    /// <summary>A folder with the boot scene, the scene under test at build index 1 and plain rooms after it.</summary>
    public static TempContent With(string scene, int rooms = 8)
    {
        var scenes = new List<string> { Boot, scene };
        for (var i = 0; i < rooms; i++)
            scenes.Add(Room);
        return GameContent.WithScenes(scenes.ToArray()).Write("art/tile.yaml", Art);
    }

    /// <summary>Starts the folder and opens the scene under test, with a save of the given progress.</summary>
    public static HeadlessHost Open(TempContent content, int unlocked = 1, Action<Runtime>? before = null)
    {
        var host = content.Start();
        SavedData.Instance!.UnlockedLevels = unlocked;
        before?.Invoke(host.Runtime);
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        return host;
    }

    public static int ActiveIndex(HeadlessHost host) => host.Runtime.SceneManager.ActiveScene!.BuildIndex;

    public static T Find<T>(HeadlessHost host, string path) where T : class => Object(host, path).GetComponent<T>()!;

    /// <summary>An object by its path from a top-level object, active or not.</summary>
    public static SceneObject Object(HeadlessHost host, string path)
    {
        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        var root = host.Runtime.RootObjects.Last(o => o.Name == name && !o.IsDestroyed);
        var target = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..])!;
        return target.SceneObject;
    }

    public static System.Formats.Nrbf.ClassRecord SavedFile(HeadlessHost host)
    {
        using var stream = File.OpenRead(Path.Combine(host.DataDirectory, "Data.binary"));
        return System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(stream);
    }
}
