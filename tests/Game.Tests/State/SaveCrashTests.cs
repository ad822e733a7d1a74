using System.Diagnostics;
using System.Formats.Nrbf;
using Engine;
using Game.State;
using Xunit.Abstractions;

namespace Game.Tests.State;

/// <summary>
/// A child process saves in a loop and is killed at a random moment, again and again; after every kill the
/// save file holds one whole record, no older than the last one seen, and the next start reads it. A few
/// dozen trials by default; GLITCHLINE_SAVE_CRASH_TRIALS=500 runs a long campaign.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly SaveRuns _runs = new();

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _runs.Dispose();

    private static int Trials =>
        int.TryParse(Environment.GetEnvironmentVariable("GLITCHLINE_SAVE_CRASH_TRIALS"), out var n) && n > 0 ? n : 24;

    private static string SaveLoop
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "SaveLoop", "bin", config, "net10.0", "SaveLoop.dll");
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new FileNotFoundException("SaveLoop.dll was not built beside the tests");
        }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_whole_record_that_the_next_start_reads()
    {
        var data = _runs.NewDataDirectory();
        var random = new Random(20251224);
        var last = 0;
        var saves = 0L;
        for (var trial = 0; trial < Trials; trial++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(SaveLoop);
            start.ArgumentList.Add(data);
            using var child = Process.Start(start)!;
            // Killed only once it is saving, then at a random moment of the loop.
            var line = child.StandardOutput.ReadLine();
            if (line is null || !line.StartsWith("saved ", StringComparison.Ordinal))
                Assert.Fail($"trial {trial}: {line} {child.StandardError.ReadToEnd()}");
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            child.WaitForExit();

            var n = WholeRecord(data, trial);
            Assert.True(n >= last, $"trial {trial}: record {n} is older than record {last} seen before");
            saves += n - last;
            last = n;
        }
        _output.WriteLine($"{Trials} kills during {saves} saves; every file whole");

        using var host = _runs.StartIn(data);
        Assert.Equal(last, SavedData.Instance!.DeathCount);
        Assert.Empty(SaveRuns.KeptAside(data));
        Assert.False(host.Runtime.Log.Contains(LogLevel.Warning, "Couldn't find data"));
    }

    // The record number n of the file, after checking that every field is the one record n has.
    private static int WholeRecord(string data, int trial)
    {
        var bytes = File.ReadAllBytes(SaveRuns.SavePath(data));
        var ours = SaveSystem.Decode(bytes, out var problem);
        Assert.True(ours is not null, $"trial {trial}: {problem}");
        var theirs = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        var n = ours.DeathCount;
        if (n == 0)
            return 0; // the defaults, written by the first run before its first save
        Assert.Equal(
            (n, n, n % 101f, 100f - n % 101, 1 + n % 3, new string('M', n % 50), n % 2 == 0, n % 2, (float)n),
            (ours.UnlockedLevels, theirs.GetInt32("DeathCount"), ours.Sound, ours.Music, ours.Res, ours.IsMusicOn, ours.Lit, ours.MusicMultiplier, theirs.GetSingle("PlayTime")));
        return n;
    }
}
