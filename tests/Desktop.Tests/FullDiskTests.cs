using System.Formats.Nrbf;

namespace Desktop.Tests;

public sealed class FullDiskTests
{
    private static string Level1 => Path.Combine(Path.GetDirectoryName(Glitchline.Executable)!, "..", "..", "..", "..", "..", "content", "levels", "level1.finish.input");

    // Full before the start, and full a few seconds into play (the log's own lines take the last space).
    [SmallDiskFact]
    public void On_a_full_disk_the_game_runs_to_its_end_and_the_save_stays_whole()
    {
        foreach (var free in new[] { 0, 12 * 1024 })
        {
            using var disk = SmallDisk.Mount(512);
            var first = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--frames", "5", "--data-dir", disk.Path);
            Assert.True(first.ExitCode == 0, first.Output);
            disk.Fill(free);

            // Level 1 played to its end: running logs every step, and the finish saves the unlock.
            var full = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--scene", "2", "--input", Level1, "--frames", "1600", "--data-dir", disk.Path);
            Assert.True(full.ExitCode == 0, $"free {free}: {full.Output}");
            Assert.Single(full.Output.Split('\n'), l => l.Contains("log file", StringComparison.Ordinal) && l.Contains("could not be", StringComparison.Ordinal));
            using (var file = File.OpenRead(Path.Combine(disk.Path, "Data.binary")))
                Assert.InRange(NrbfDecoder.DecodeClassRecord(file).GetInt32("UnlockedLevels"), 1, 2);

            disk.Free();
            var next = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--frames", "5", "--data-dir", disk.Path);
            Assert.True(next.ExitCode == 0, next.Output);
            Assert.DoesNotContain("unusable", next.Output);
            Assert.DoesNotContain("Couldn't find data", next.Output);
        }
    }

    // A device that takes nothing passes the start checks and fails at the first write, as a disk that fills
    // during play does: the run went down with a stack trace, the save's play time with it.
    [Theory]
    [InlineData("--trace", "The trace could not be written")]
    [InlineData("--record", "The recording /dev/full could not be written")]
    public void An_output_file_that_fills_up_is_reported_once_and_the_run_ends_in_order_with_a_failure(string option, string message)
    {
        var data = Path.Combine(Path.GetTempPath(), "glitchline-full-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--frames", "30", option, "/dev/full", "--data-dir", data);
            Assert.True(code == 1, output);
            Assert.Single(output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", output);
            Assert.Contains("stopping after 30 frames", File.ReadAllText(Directory.GetFiles(Path.Combine(data, "logs")).Single()));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
