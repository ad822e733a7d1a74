/*
 * Starts the game headless as a child process, sends it a signal with the kill command and checks
 * how it ends. The signal goes out only after the save file has appeared or 60 seconds have
 * passed, and the game then has another 60 seconds to exit. A good stop gives exit code 0, a line
 * in the single log file and a save with play time above zero.
 */
using System.Diagnostics;
using System.Formats.Nrbf;

namespace Desktop.Tests;

/// <summary>The game stopped from outside, as Ctrl+C in a terminal or a logout does it.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_stop_signal_ends_the_run_in_an_orderly_way_and_the_play_time_is_saved(string signal)
    {
        if (OperatingSystem.IsWindows())
            return;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // 100000 seconds is over 27 hours, so the run cannot end by itself within the test.
        foreach (var a in new[] { Glitchline.Executable, "--headless", "--seconds", "100000", "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both streams are drained from the start, because a full pipe would block the game.
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var save = Path.Combine(_dir, "Data.binary");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(save) && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(50);
        await Task.Delay(500);
        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString()]))
            await kill.WaitForExitAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await game.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Takes the game's child processes down too, so none outlives the failed test.
            game.Kill(true);
            Assert.Fail("the game did not stop after the signal");
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {await output}");
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"))));
        Assert.Contains("stopping after", log);
        using var file = File.OpenRead(save);
        Assert.True(NrbfDecoder.DecodeClassRecord(file).GetSingle("PlayTime") > 0f);
    }
}
