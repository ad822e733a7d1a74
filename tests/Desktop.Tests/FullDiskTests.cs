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
}
