/*
 * Starts the game headless on temporary data folders and compares what SavedData holds in memory
 * with the record in Data.binary. A test either lets the start write the defaults or first puts a
 * file of its own in a new folder. It then reads the static SavedData.Instance, which the start
 * has set, so every look at it follows a start. What was saved is checked by reading the file back
 * as an NRBF class record.
 */
using System.Formats.Nrbf;
using Engine;
using Game.State;

namespace Game.Tests.State;

public sealed class SaveDataTests : IDisposable
{
    private readonly SaveRuns _runs = new();
    /// <summary>
    /// Borrowed from _runs, so Dispose releases _runs alone.
    /// </summary>
    private readonly TempContent _content;

    public SaveDataTests() => _content = _runs.Content;

    public void Dispose() => _runs.Dispose();

    private static ClassRecord ReadFile(string data) => SaveRuns.ReadFile(data);

    private string NewDataDirectory() => _runs.NewDataDirectory();

    private Engine.Hosting.HeadlessHost StartIn(string data) => _runs.StartIn(data);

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
        // The default Res depends on processor and screen, so the file is compared with the live
        // value and not with a constant.
        Assert.Equal(save.Res, record.GetInt32("Res"));
    }

    /// <summary>
    /// The processor limit lies between 1500 and 1501: at height 1080 the first gives 2 and the
    /// second 3. A fast processor does not make up for a low screen, as 2000 still gives 1 at
    /// height 480.
    /// </summary>
    [Theory]
    [InlineData(1500, 720, 2)]
    [InlineData(1500, 1080, 2)]
    [InlineData(1501, 1080, 3)]
    [InlineData(2000, 480, 1)]
    [InlineData(2000, 720, 2)]
    public void Default_resolution_follows_processor_and_screen(int mhz, int height, int expected) =>
        Assert.Equal(expected, SavedData.DefaultResolution(mhz, height));

    /// <summary>
    /// The two small rows sit on either side of the limit: 3 MB gives 60 and 2 MB gives 30.
    /// </summary>
    [Theory]
    [InlineData(4096, 60)]
    [InlineData(3, 60)]
    [InlineData(2, 30)]
    public void Target_frame_rate_follows_memory(int memoryMB, int fps)
    {
        using var host = _content.Start();
        host.Runtime.Device.SystemMemoryMB = memoryMB;
        // The start made its instance before the memory size was changed. A second component gives
        // way to an existing instance, so that one is cleared to let the new component work out
        // the frame rate afresh.
        SavedData.Instance = null;
        host.Runtime.CreateObject("Again").AddComponent<SavedData>();
        Assert.Equal(fps, host.Runtime.Time.TargetFrameRate);
    }

    [Fact]
    public void Values_survive_a_restart_and_quit_adds_the_play_time()
    {
        var data = NewDataDirectory();
        // The block ends the first run, and with it the last save, before the second run opens the
        // same folder.
        using (var host = StartIn(data))
        {
            var save = SavedData.Instance!;
            save.Dead();
            save.ChangeMusic("Level");
            save.MusicMult(0);
            save.ReallyLowT(false);
        }
        using var again = StartIn(data);
        again.FrameStep = 0.25f;
        var loaded = SavedData.Instance!;
        // The quit at the end of the first run cleared IsMusicOn, so the music starts afresh.
        Assert.Equal((1, "", 0, false), (loaded.DeathCount, loaded.IsMusicOn, loaded.MusicMultiplier, loaded.Lit));
        Assert.False(again.Runtime.Log.Contains(LogLevel.Warning, "Couldn't find data"));

        // A known start value hides the time the first run added. Four frames of 0.25 s then add 1
        // s, so the quit must write 10 + 1 = 11.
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
        // The file listed the members in reverse with Extra among them; the next save puts them in
        // the game's own order and without it.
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
            // Compared while the host still runs, because a quit clears IsMusicOn and adds play
            // time, which would change the bytes.
            Assert.Equal(File.ReadAllBytes(StoredSave), File.ReadAllBytes(Path.Combine(host.DataDirectory, "Data.binary")));
        }

        var data = NewDataDirectory();
        File.Copy(StoredSave, Path.Combine(data, "Data.binary"));
        // Read before the start, so these values come from the stored file and not from one the
        // game has written since.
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
        // A count of 1 differs from the default 0, so an instance reset to its defaults would
        // show.
        first.Dead();
        host.Runtime.SceneManager.LoadScene(1);
        host.RunFrames(2);
        Assert.Same(first, SavedData.Instance);
        Assert.Equal(1, first.DeathCount);
        // Assert.Same would still pass with a surplus component alive in the scene; the search
        // shows that a single one is left.
        var all = new List<SavedData>();
        host.Runtime.FindObjectsOfType(all);
        Assert.Single(all);
    }

    // A hand-edited file: each value is read as the nearest one in range (NaN as the default), with a warning.
    public static TheoryData<string, object, object> OutOfRange => new()
    {
        { "Sound", float.NaN, 100f },
        { "Music", float.NegativeInfinity, 0f },
        { "Sound", 250f, 100f },
        { "UnlockedLevels", -5, 1 },
        { "DeathCount", -1, 0 },
        { "Res", 0, 1 },
        { "Res", 7, 3 },
        { "MusicMultiplier", -1, 0 },
        { "PlayTime", float.PositiveInfinity, 2147483520f },
        { "PlayTime", float.NaN, 0f },
    };

    /// <summary>
    /// Each row names a member, the value put in the file and the value expected after loading. The
    /// upper end for PlayTime, 2147483520, is the largest float below 2^31, since floats of that
    /// size are 128 apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_read_as_the_nearest_valid_one(string member, object stored, object expected)
    {
        var data = NewDataDirectory();
        var members = SaveRuns.ValidMembers();
        // A name missing from the valid members gives -1, and the indexing below then throws.
        var i = Array.FindIndex(members, m => m.Name == member);
        members[i] = members[i] with { Value = stored };
        SaveRuns.WriteSave(data, members);

        using var host = StartIn(data);
        var save = SavedData.Instance!;
        Assert.Equal(expected, typeof(SavedData).GetField(member)!.GetValue(save));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Warning, "Save file value " + member), TestLog.All(host.Runtime));
        // The other members keep their stored values: UnlockedLevels stays 6 unless it is the
        // damaged one, which shows that the record was not replaced by the defaults as a whole.
        Assert.Equal(member == "UnlockedLevels" ? 1 : 6, save.UnlockedLevels);
        Assert.Empty(SaveRuns.KeptAside(data));

        save.Save();
        var record = ReadFile(data);
        Assert.Equal(members.Select(m => m.Name), record.MemberNames);
        // The cast to object keeps the int boxed as an int. Without it both branches would become
        // float, and a boxed 1f would be compared with a boxed 1.
        Assert.Equal(expected, stored is int ? (object)record.GetInt32(member) : record.GetSingle(member));
    }
}
