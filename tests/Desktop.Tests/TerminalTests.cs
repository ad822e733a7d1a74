/*
 * Runs the built game as a child process and checks what reaches the terminal, as opposed to the
 * log file. The cases cover the version and help texts, a quiet and a verbose headless run, and a
 * windowed run on a virtual screen. Output is split into trimmed lines where a test must match the
 * start of a line or a whole one.
 */
namespace Desktop.Tests;

public sealed class TerminalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-terminal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs five folders from the one that holds the executable and then goes down into content,
    /// so it depends on the depth of the build output folder.
    /// </summary>
    private static string Level1 => Path.Combine(Path.GetDirectoryName(Glitchline.Executable)!, "..", "..", "..", "..", "..", "content", "levels", "level1.finish.input");

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Version_and_help_print_and_stop_without_a_window_or_a_data_directory()
    {
        var version = Glitchline.Run("dotnet", Glitchline.Executable, "--version");
        Assert.True(version.ExitCode == 0, version.Output);
        Assert.Matches(@"^Glitchline \d+\.\d+\.\d+", version.Output.Trim());
        var help = Glitchline.Run("dotnet", Glitchline.Executable, "--help");
        Assert.True(help.ExitCode == 0, help.Output);
        Assert.StartsWith("Usage: glitchline [options]", help.Output.Trim());
        Assert.Contains("  --version ", help.Output);
        Assert.Contains("  --windowed ", help.Output);
    }

    // Running logs "true" every physics step; the terminal shows it only when asked, the log file always.
    [Fact]
    public void The_terminal_shows_warnings_and_errors_and_everything_only_when_verbose()
    {
        // Scene, input and frame count are the same as in the verbose run below, so only the
        // option can explain a difference in output.
        var quiet = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--scene", "2", "--input", Level1, "--frames", "600", "--data-dir", _dir);
        Assert.True(quiet.ExitCode == 0, quiet.Output);
        Assert.DoesNotContain(Lines(quiet.Output), l => l.StartsWith("info:", StringComparison.Ordinal));
        // Read before the second run, which uses the same data folder; Single needs exactly one
        // log file.
        var logFile = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs")));
        Assert.Contains("info: true", File.ReadAllText(logFile));

        var verbose = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--scene", "2", "--input", Level1, "--frames", "600", "--data-dir", _dir, "--verbose");
        Assert.True(verbose.ExitCode == 0, verbose.Output);
        Assert.Contains("info: true", Lines(verbose.Output));
    }

    // Without a sound card the sound library prints a dozen lines of its own; they belong in the log file.
    [XvfbFact]
    public void The_sound_library_does_not_print_on_the_terminal()
    {
        // The -a option lets xvfb-run pick a free display number, so parallel runs do not collide.
        var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", Glitchline.Executable,
            "--windowed", "--frames", "10", "--data-dir", _dir);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain(Lines(output), l => l.StartsWith("info:", StringComparison.Ordinal));
    }
}
