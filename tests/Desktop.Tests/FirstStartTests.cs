using System.Formats.Nrbf;

namespace Desktop.Tests;

public sealed class FirstStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-first-" + Guid.NewGuid().ToString("N"));

    public FirstStartTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The window is the same size on both screens; only the monitor differs. Both heights choose the
    // same entry on a slow processor as on a fast one.
    [XvfbFact]
    public void The_first_start_picks_its_resolution_from_the_monitor()
    {
        foreach (var (screen, expected) in new[] { ("800x480", 1), ("1280x720", 2) })
        {
            var data = Path.Combine(_dir, screen);
            var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", $"-screen 0 {screen}x24", "dotnet", Glitchline.Executable,
                "--windowed", "--frames", "3", "--data-dir", data);
            Assert.True(code == 0, output);
            using var file = File.OpenRead(Path.Combine(data, "Data.binary"));
            Assert.True(expected == NrbfDecoder.DecodeClassRecord(file).GetInt32("Res"), $"{screen}\n{output}");
        }
    }
}
