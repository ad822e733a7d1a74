namespace Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_run_writes_its_own_file_and_only_the_newest_ten_stay()
    {
        var paths = new List<string>();
        for (var run = 0; run < Log.KeptFiles + 2; run++)
        {
            using var log = new Log { EchoToStandardError = false };
            log.OpenRunFile(_dir);
            log.Warning("run " + run);
            paths.Add(log.FilePath!);
        }
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.Equal(paths.Skip(2).Order(StringComparer.Ordinal), Directory.GetFiles(_dir).Order(StringComparer.Ordinal));
        Assert.EndsWith("warning: run 11\n", File.ReadAllText(paths[^1]));
    }

    // A note logged every step (the camera's walking note) fills the file first: past the limit it takes only
    // warnings and errors, so a long run still has them, and then stops for good.
    [Fact]
    public void A_file_at_its_limit_keeps_taking_warnings_and_errors_for_a_while_then_says_it_stops()
    {
        using var log = new Log { EchoToStandardError = false, FileLimit = 4096 };
        log.OpenRunFile(_dir);
        for (var i = 0; i < 1000; i++)
            log.Info("true");
        var text = File.ReadAllText(log.FilePath!);
        Assert.InRange(text.Length, 3500, 4096);
        Assert.EndsWith("warnings and errors still are.\n", text);

        log.Error("after the limit");
        log.Info("dropped");
        Assert.EndsWith("error: after the limit\n", File.ReadAllText(log.FilePath!));
        for (var i = 0; i < 100; i++)
            log.Warning("warning " + i);
        text = File.ReadAllText(log.FilePath!);
        Assert.InRange(text.Length, 4096, 4096 + 410);
        Assert.DoesNotContain("dropped", text);
        Assert.EndsWith("later lines are not written to it.\n", text);
        Assert.Single(text.Split('\n'), l => l.EndsWith("later lines are not written to it.", StringComparison.Ordinal));
        // Memory, listeners and the terminal still get every line.
        Assert.Equal(1102, log.Entries.Count);
    }

    // A device that answers every write with "no space left", as a full disk does.
    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        if (!File.Exists("/dev/full"))
            return;
        using var log = new Log { EchoToStandardError = false };
        var reports = new List<LogEntry>();
        log.Written += e => reports.Add(e);
        log.OpenStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full");
        for (var i = 0; i < 100; i++)
            log.Info("true");
        log.Error("still here");
        Assert.Single(reports, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Null(log.FilePath);
        Assert.Equal("still here", log.Entries[^1].Message);
    }
}
