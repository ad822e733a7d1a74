/*
 * Puts the save file or its folder into a state the game cannot use, starts the game there and
 * checks that no progress is lost. A file that can be moved is kept aside and the defaults take
 * its place; one that cannot be read or moved must stay byte for byte the same for the whole run.
 * The last tests make a save itself fail and expect the old file to survive. Most tests therefore
 * record the file before the start or the save and compare it afterwards.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Game.State;

namespace Game.Tests.State;

public sealed class SaveFileTests : IDisposable
{
    private readonly SaveRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    public static TheoryData<string> UnusableFiles()
    {
        var kinds = new TheoryData<string> { "three bytes", "empty", "no DataClass", "a member missing", "larger than any save" };
        // mkfifo comes from libc and /dev/zero is a Unix device, so Windows runs without these two
        // kinds.
        if (!OperatingSystem.IsWindows())
        {
            kinds.Add("a pipe");
            kinds.Add("a link to an endless device");
        }
        return kinds;
    }

    /// <summary>
    /// The labels must match those in UnusableFiles. An unknown one creates nothing, and Describe
    /// then throws because the file has no length to read.
    /// </summary>
    private static void MakeUnusable(string kind, string path)
    {
        switch (kind)
        {
            case "three bytes":
                File.WriteAllBytes(path, [1, 2, 3]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            // The members are all valid, so the class name is the one reason to refuse this file.
            case "no DataClass":
                using (var file = File.Create(path))
                    NrbfWriter.WriteClass(file, "Game", "SomethingElse", SaveRuns.ValidMembers());
                break;
            // The range [1..] drops the first member, UnlockedLevels, and leaves the rest valid.
            case "a member missing":
                using (var file = File.Create(path))
                    NrbfWriter.WriteClass(file, "Game", "DataClass", SaveRuns.ValidMembers()[1..]);
                break;
            case "larger than any save":
                // Sparse: big to the reader, nothing on the disk.
                using (var file = File.Create(path))
                    file.SetLength(256L << 20);
                break;
            case "a pipe":
                // Opening a pipe for reading waits until someone opens it for writing, and here
                // nobody does.
                Assert.Equal(0, mkfifo(path, 0b110_100_100));
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    // Enough to tell the kept file from the one that was there without opening a pipe or a device.
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        // Checked first, so that a link is described by its target and the endless device behind
        // it is never read.
        if (info.LinkTarget is { } target)
            return "link to " + target;
        // A pipe has length 0 and counts as empty without being opened. Up to MaxFileSize the
        // contents are compared, above it the length alone, so the 256 MB file is not loaded here
        // either.
        return info.Length switch
        {
            0 => "empty",
            <= SaveSystem.MaxFileSize => Convert.ToHexString(File.ReadAllBytes(path)),
            var n => n + " bytes",
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_unread_and_the_defaults_are_saved(string kind)
    {
        var data = _runs.NewDataDirectory();
        var path = SaveRuns.SavePath(data);
        MakeUnusable(kind, path);
        var before = Describe(path);

        // A pipe or a device once kept the start waiting for ever; a bounded wait makes that a failure.
        HeadlessHost? started = null;
        long allocated = 0;
        var start = new Thread(() =>
        {
            // The counter belongs to the current thread, so both readings are taken on the thread
            // that does the loading, and other tests do not add to the difference.
            allocated = GC.GetAllocatedBytesForCurrentThread();
            started = _runs.StartIn(data);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(60)), "the start is stuck on the save file");
        using var host = started!;
        // The run was started on another thread; its shared instances belong to the thread that runs it.
        host.Runtime.MakeCurrent();

        var kept = Assert.Single(SaveRuns.KeptAside(data));
        Assert.Equal(before, Describe(kept));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Warning, "kept as " + kept), TestLog.All(host.Runtime));
        // The default is 1 while the valid members hold 6, so nothing was taken over from the file
        // of the wrong class.
        Assert.Equal(1, SavedData.Instance!.UnlockedLevels);
        Assert.Equal(1, SaveRuns.ReadFile(data).GetInt32("UnlockedLevels"));
        // The limit is 32 MB, far below the 256 MB of the largest file, so reading that one whole
        // would exceed it.
        Assert.True(allocated < 32 << 20, $"{allocated} bytes allocated: the file was read whole");
    }

    [Fact]
    public void Each_unusable_file_is_kept_under_its_own_name_and_only_the_newest_stay()
    {
        var data = _runs.NewDataDirectory();
        // The first byte of each file is its round, which later tells the kept files apart. With a
        // limit of 3, rounds 0 to 4 run and 2, 3 and 4 must remain.
        for (byte round = 0; round < SaveSystem.KeptUnusableFiles + 2; round++)
        {
            File.WriteAllBytes(SaveRuns.SavePath(data), [round, 2, 3]);
            _runs.StartIn(data).Dispose();
        }
        var kept = SaveRuns.KeptAside(data).Select(f => (int)File.ReadAllBytes(f)[0]).Order();
        Assert.Equal(Enumerable.Range(2, SaveSystem.KeptUnusableFiles), kept);
    }

    // Two ways a file can be left that the game cannot set aside: it cannot be read (no permission, or held
    // by another program), or it is damaged and the folder refuses the move.
    [Theory]
    [InlineData("unreadable")]
    [InlineData("damaged in a folder that refuses the move")]
    public void A_file_that_cannot_be_read_or_set_aside_is_never_written_over_in_that_run(string kind)
    {
        if (OperatingSystem.IsWindows())
            return;
        var data = _runs.NewDataDirectory();
        var path = SaveRuns.SavePath(data);
        SaveRuns.WriteSave(data, SaveRuns.ValidMembers());
        if (kind == "unreadable")
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
            // The folder is open to everyone, so that under OtherUser the refusal comes from the
            // file's own mode.
            File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        }
        else
        {
            File.WriteAllBytes(path, [1, 2, 3]);
            // Without write permission on the folder the file can be read but not renamed.
            File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
        }
        var before = File.ReadAllBytes(path);

        HeadlessHost host;
        // Only the start runs with lesser rights. OtherUser works per thread, so the host has to
        // be started on this one.
        using (OtherUser.Begin())
            host = _runs.StartIn(data);
        using (host)
        {
            var save = SavedData.Instance!;
            Assert.Equal(1, save.UnlockedLevels);
            Assert.True(host.Runtime.Log.Contains(LogLevel.Error, path), TestLog.All(host.Runtime));
            // Readable and movable again, but this run holds the defaults: saving them would still lose the file's progress.
            File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
            save.Dead();
            save.NextLevel();
            Assert.Equal(before, File.ReadAllBytes(path));
            // Two changes were made above, yet one entry is expected: the refusal is reported once
            // in a run.
            Assert.Single(host.Runtime.Log.Entries, e => e.Message.StartsWith("Not saved", StringComparison.Ordinal));
        }
        // Checked again after the host is gone, because the end of a run saves too.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(SaveRuns.KeptAside(data));
    }

    [Fact]
    public void A_record_too_large_to_read_back_is_not_written()
    {
        var data = _runs.NewDataDirectory();
        using var host = _runs.StartIn(data);
        var before = File.ReadAllBytes(SaveRuns.SavePath(data));
        // The name alone is as long as the largest file allowed, so the record around it passes
        // the limit.
        SavedData.Instance!.ChangeMusic(new string('M', SaveSystem.MaxFileSize));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "Save failed"));
        Assert.Equal(before, File.ReadAllBytes(SaveRuns.SavePath(data)));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        var data = _runs.NewDataDirectory();
        using var host = _runs.StartIn(data);
        var path = SaveRuns.SavePath(data);
        var before = File.ReadAllBytes(path);
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(path + ".tmp");
        SavedData.Instance!.Dead();
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "Save failed"));
        Assert.Equal(before, File.ReadAllBytes(path));
        // One more frame shows that the failed save left the game able to run.
        host.Step();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
