using System.Formats.Nrbf;
using Engine.Hosting;
using Game.State;

namespace Game.Tests.State;

/// <summary>Runs of a game of two menu scenes over data directories that outlive each run, so a run finds what the last one left.</summary>
internal sealed class SaveRuns : IDisposable
{
    private const string Menu = "name: Menu\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes]\n";

    private readonly List<string> _dataDirectories = new();

    public TempContent Content { get; } = GameContent.WithScenes(Menu, Menu);

    /// <summary>The nine members of a valid save, every value distinct from its default.</summary>
    public static NrbfMember[] ValidMembers() =>
    [
        NrbfMember.Int32("UnlockedLevels", 6),
        NrbfMember.Int32("DeathCount", 12),
        NrbfMember.Single("Sound", 60f),
        NrbfMember.Single("Music", 40f),
        NrbfMember.Int32("Res", 3),
        NrbfMember.String("IsMusicOn", "Nom"),
        NrbfMember.Boolean("Lit", false),
        NrbfMember.Int32("MusicMultiplier", 0),
        NrbfMember.Single("PlayTime", 77.5f),
    ];

    public string NewDataDirectory()
    {
        var data = Path.Combine(Path.GetTempPath(), "glitchline-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        _dataDirectories.Add(data);
        return data;
    }

    public HeadlessHost StartIn(string data) => Content.Start(new HostOptions { DataDirectory = data });

    public static string SavePath(string data) => Path.Combine(data, SaveSystem.FileName);

    public static ClassRecord ReadFile(string data)
    {
        using var file = File.OpenRead(SavePath(data));
        return NrbfDecoder.DecodeClassRecord(file);
    }

    public static void WriteSave(string data, IReadOnlyList<NrbfMember> members)
    {
        using var file = File.Create(SavePath(data));
        NrbfWriter.WriteClass(file, "Game", "DataClass", members);
    }

    /// <summary>The files kept aside as unusable, oldest first.</summary>
    public static string[] KeptAside(string data) =>
        Directory.GetFiles(data, SaveSystem.FileName + ".*.bad").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Content.Dispose();
        foreach (var d in _dataDirectories)
        {
            try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
