using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>A recording made in a window while the window loses the focus: a virtual screen of the test's own, the focus moved through Xlib.</summary>
public sealed class RecordingFocusTests
{
    [XTestFact]
    public void Losing_the_focus_while_recording_does_not_pause_the_level_so_the_recording_replays_the_same()
    {
        using var screen = VirtualScreen.Start("1280x720");
        var dir = screen.DataDirectory;
        File.WriteAllText(Path.Combine(dir, "settings.yaml"), "flashingNoticeSeen: true\npauseOnFocusLoss: true\n");
        var trace = Path.Combine(dir, "run.trace");
        using var game = screen.StartGame(["--windowed", "--scene", "2", "--frames", "400", "--record", Path.Combine(dir, "run.input"), "--trace", trace, "--data-dir", dir]);
        try
        {
            // Once the level runs, give its window the focus, then take it away as switching to another program does.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !ReadShared(trace).Contains("\"name\":\"Level 1\""))
                Thread.Sleep(50);
            Thread.Sleep(500);
            var display = Xlib.XOpenDisplay(screen.Name);
            Assert.NotEqual(0, display);
            Xlib.XQueryTree(display, Xlib.XDefaultRootWindow(display), out _, out _, out var children, out var count);
            Assert.True(count > 0, "the game's window did not open");
            var window = Marshal.ReadIntPtr(children, (int)(count - 1) * IntPtr.Size);
            Xlib.XFree(children);
            Xlib.XSetInputFocus(display, window, 2, 0);
            Xlib.XSync(display, 0);
            Thread.Sleep(700);
            Xlib.XSetInputFocus(display, 0, 0, 0);
            Xlib.XSync(display, 0);
            Thread.Sleep(700);
            Xlib.XCloseDisplay(display);
            Assert.True(game.WaitForExit(60_000), "the game did not end");
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(true);
        }
        Assert.Equal(0, game.ExitCode);

        // A pause that no line of the recording holds would not happen in its replay.
        Assert.DoesNotContain("\"event\":\"timescale\",\"value\":0", File.ReadAllText(trace));
    }

    // The trace as far as the game has written it; nothing yet while the game is still setting it up (it
    // can be there for File.Exists and gone again a moment later).
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }
}
