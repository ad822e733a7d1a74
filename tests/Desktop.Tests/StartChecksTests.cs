/*
 * Runs the built game as a child process and checks that a bad start ends with an exit code and a
 * readable message. One test takes the display away, the other names an output file in a folder
 * that does not exist. Both keep the game's data in a temp folder that the constructor makes and
 * Dispose removes.
 */
namespace Desktop.Tests;

/// <summary>What the game says, before it runs, when it cannot open its window or write its output files.</summary>
public sealed class StartChecksTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-start-" + Guid.NewGuid().ToString("N"));

    public StartChecksTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The window library crashed without a word in both cases.
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4791", "cannot be reached")]
    public void Without_a_reachable_display_the_window_is_not_opened_and_headless_is_suggested(string? display, string problem)
    {
        // WAYLAND_DISPLAY is null in both cases, so a Wayland session on the developer's machine
        // cannot stand in for the display.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = Glitchline.Run(environment, "dotnet", Glitchline.Executable, "--frames", "5", "--data-dir", _dir);
        Assert.True(code == 1, output);
        Assert.Contains(problem, output);
        Assert.Contains("--headless", output);
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void An_output_file_in_a_missing_folder_is_refused_before_the_run(string option)
    {
        var file = Path.Combine(_dir, "missing", "out");
        var (code, output) = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--frames", "5", option, file, "--data-dir", _dir);
        // Refused options exit with 2, a display failure with 1.
        Assert.True(code == 2, output);
        Assert.Contains($"{option} '{file}': the folder", output);
        // Lines of a .NET stack trace start this way.
        Assert.DoesNotContain("   at ", output);
    }
}
