using System.Formats.Nrbf;
using Engine;
using Game.State;

namespace Game.Tests.State;

public sealed class SaveDataTests : IDisposable
{
    private const string Menu = "name: Menu\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes]\n";
    private readonly TempContent _content = GameContent.WithScenes(Menu, Menu);

    private readonly List<string> _dataDirectories = new();

    public void Dispose()
    {
        _content.Dispose();
        foreach (var d in _dataDirectories)
            Directory.Delete(d, true);
    }

    private static ClassRecord ReadFile(string dataDirectory) =>
        NrbfDecoder.DecodeClassRecord(File.OpenRead(Path.Combine(dataDirectory, "Data.binary")));

    [Fact]
    public void First_start_writes_the_defaults()
    {
        using var host = _content.Start();
        var save = SavedData.Instance!;
        Assert.Equal((1, 0, 100f, 100f, "", 1, true, 0f), (save.UnlockedLevels, save.DeathCount, save.Sound, save.Music, save.IsMusicOn, save.MusicMultiplier, save.Lit, save.PlayTime));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "Save File Not Found"));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Warning, "Couldn't find data"));

        var record = ReadFile(host.DataDirectory);
        Assert.Equal("DataClass", record.TypeName.Name);
        Assert.Equal(1, record.GetInt32("UnlockedLevels"));
        Assert.Equal(100f, record.GetSingle("Sound"));
        Assert.Equal("", record.GetString("IsMusicOn"));
        Assert.True(record.GetBoolean("Lit"));
        Assert.Equal(save.Res, record.GetInt32("Res"));
    }

    [Theory]
    [InlineData(1500, 720, 2)]
    [InlineData(1500, 1080, 2)]
    [InlineData(1501, 1080, 3)]
    [InlineData(2000, 480, 1)]
    [InlineData(2000, 720, 2)]
    public void Default_resolution_follows_processor_and_screen(int mhz, int height, int expected) =>
        Assert.Equal(expected, SavedData.DefaultResolution(mhz, height));

    [Theory]
    [InlineData(4096, 60)]
    [InlineData(3, 60)]
    [InlineData(2, 30)]
    public void Target_frame_rate_follows_memory(int memoryMB, int fps)
    {
        using var host = _content.Start();
        host.Runtime.Device.SystemMemoryMB = memoryMB;
        GameAssembly.ResetInstances();
        host.Runtime.CreateObject("Again").AddComponent<SavedData>();
        Assert.Equal(fps, host.Runtime.Time.TargetFrameRate);
    }

    // A run over a data directory that outlives it, so the next run finds what this one left.
    private Engine.Hosting.HeadlessHost StartIn(string data, float frameStep = 1f / 60f)
    {
        GameAssembly.ResetInstances();
        var host = new Engine.Hosting.HeadlessHost(_content.Root, new[] { GameAssembly.Assembly }, new Engine.Hosting.HostOptions { DataDirectory = data }) { FrameStep = frameStep };
        Runtime.Current = host.Runtime;
        Assert.True(host.Start());
        return host;
    }

    private string NewDataDirectory()
    {
        var data = Path.Combine(Path.GetTempPath(), "glitchline-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        _dataDirectories.Add(data);
        return data;
    }

    [Fact]
    public void Values_survive_a_restart_and_quit_adds_the_play_time()
    {
        var data = NewDataDirectory();
        using (var host = StartIn(data))
        {
            var save = SavedData.Instance!;
            save.Dead();
            save.ChangeMusic("Level");
            save.MusicMult(0);
            save.ReallyLowT(false);
        }
        using var again = StartIn(data, frameStep: 0.25f);
        var loaded = SavedData.Instance!;
        // The quit at the end of the first run cleared IsMusicOn, so the music starts afresh.
        Assert.Equal((1, "", 0, false), (loaded.DeathCount, loaded.IsMusicOn, loaded.MusicMultiplier, loaded.Lit));
        Assert.False(again.Runtime.Log.Contains(LogLevel.Warning, "Couldn't find data"));

        loaded.PlayTime = 10f;
        again.RunFrames(4);
        again.Runtime.Quit();
        var record = ReadFile(data);
        Assert.Equal(11f, record.GetSingle("PlayTime"), 3);
        Assert.Equal("", record.GetString("IsMusicOn"));
    }

    [Fact]
    public void Stored_members_are_taken_by_name_and_an_unknown_one_is_dropped_at_the_next_save()
    {
        var data = NewDataDirectory();
        using (var file = File.Create(Path.Combine(data, "Data.binary")))
        {
            // Every value distinct, so a member copied into the wrong field shows.
            NrbfWriter.WriteClass(file, "Old, Version=0.1", "DataClass", new[]
            {
                NrbfMember.Single("PlayTime", 77.5f),
                NrbfMember.Int32("MusicMultiplier", 0),
                NrbfMember.Boolean("Lit", false),
                NrbfMember.Int32("Extra", 99),
                NrbfMember.String("IsMusicOn", "Nom"),
                NrbfMember.Int32("Res", 3),
                NrbfMember.Single("Music", 40f),
                NrbfMember.Single("Sound", 60f),
                NrbfMember.Int32("DeathCount", 12),
                NrbfMember.Int32("UnlockedLevels", 6),
            });
        }
        using var host = StartIn(data);
        var s = SavedData.Instance!;
        Assert.Equal((6, 12, 60f, 40f, 3, "Nom", false, 0, 77.5f), (s.UnlockedLevels, s.DeathCount, s.Sound, s.Music, s.Res, s.IsMusicOn, s.Lit, s.MusicMultiplier, s.PlayTime));
        Assert.False(host.Runtime.Log.Contains(LogLevel.Warning, "Couldn't find data"));

        s.Save();
        var record = ReadFile(data);
        Assert.Equal(
            new[] { "UnlockedLevels", "DeathCount", "Sound", "Music", "Res", "IsMusicOn", "Lit", "MusicMultiplier", "PlayTime" },
            record.MemberNames);
        Assert.Equal((6, 60f, 40f, 3, 77.5f), (record.GetInt32("UnlockedLevels"), record.GetSingle("Sound"), record.GetSingle("Music"), record.GetInt32("Res"), record.GetSingle("PlayTime")));
    }

    // A save written by an earlier build: the layout must never drift, since players keep their files.
    private static readonly string StoredSave = Path.Combine(AppContext.BaseDirectory, "State", "Fixtures", "Data.binary");

    [Fact]
    public void A_save_is_byte_for_byte_the_stored_one_and_the_stored_one_loads()
    {
        using (var host = _content.Start())
        {
            var s = SavedData.Instance!;
            (s.UnlockedLevels, s.DeathCount, s.Sound, s.Music, s.Res, s.IsMusicOn, s.Lit, s.MusicMultiplier, s.PlayTime) = (6, 12, 55.5f, 20f, 3, "Nom", false, 0, 4321.25f);
            s.Save();
            Assert.Equal(File.ReadAllBytes(StoredSave), File.ReadAllBytes(Path.Combine(host.DataDirectory, "Data.binary")));
        }

        var data = NewDataDirectory();
        File.Copy(StoredSave, Path.Combine(data, "Data.binary"));
        var record = ReadFile(data);
        Assert.Equal((6, 55.5f, "Nom", 4321.25f), (record.GetInt32("UnlockedLevels"), record.GetSingle("Sound"), record.GetString("IsMusicOn"), record.GetSingle("PlayTime")));
        using var again = StartIn(data);
        var loaded = SavedData.Instance!;
        Assert.Equal((6, 12, 55.5f, 20f, 3, "Nom", false, 0, 4321.25f), (loaded.UnlockedLevels, loaded.DeathCount, loaded.Sound, loaded.Music, loaded.Res, loaded.IsMusicOn, loaded.Lit, loaded.MusicMultiplier, loaded.PlayTime));
    }

    [Fact]
    public void A_second_SavedData_leaves_the_first_alone()
    {
        using var host = _content.Start();
        var first = SavedData.Instance!;
        first.Dead();
        host.Runtime.SceneManager.LoadScene(1);
        host.RunFrames(2);
        Assert.Same(first, SavedData.Instance);
        Assert.Equal(1, first.DeathCount);
        var all = new List<SavedData>();
        host.Runtime.FindObjectsOfType(all);
        Assert.Single(all);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(byte[] bytes)
    {
        var data = NewDataDirectory();
        {
            File.WriteAllBytes(Path.Combine(data, "Data.binary"), bytes);
            using var host = StartIn(data);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(data, "Data.binary.bad")));
            Assert.Equal(1, ReadFile(data).GetInt32("UnlockedLevels"));
            Assert.True(host.Runtime.Log.Contains(LogLevel.Warning, "Data.binary.bad"));
        }
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        using var host = _content.Start();
        var path = Path.Combine(host.DataDirectory, "Data.binary");
        var before = File.ReadAllBytes(path);
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(path + ".tmp");
        SavedData.Instance!.Dead();
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "Save failed"));
        Assert.Equal(before, File.ReadAllBytes(path));
        host.Step();
    }
}
