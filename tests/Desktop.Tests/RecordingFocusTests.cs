using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>A recording made in a window while the window loses the focus: a virtual screen of the test's own, the focus moved through Xlib.</summary>
public sealed partial class RecordingFocusTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-focus-" + Guid.NewGuid().ToString("N"));
    private readonly int _display = Random.Shared.Next(200, 30000);
    private Process? _server;

    public RecordingFocusTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (_server is { HasExited: false })
            _server.Kill();
        _server?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [XTestFact]
    public void Losing_the_focus_while_recording_does_not_pause_the_level_so_the_recording_replays_the_same()
    {
        StartServer();
        File.WriteAllText(Path.Combine(_dir, "settings.yaml"), "flashingNoticeSeen: true\npauseOnFocusLoss: true\n");
        var trace = Path.Combine(_dir, "run.trace");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = ":" + _display;
        foreach (var a in new[] { Glitchline.Executable, "--windowed", "--scene", "2", "--frames", "400", "--record", Path.Combine(_dir, "run.input"), "--trace", trace, "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Once the level runs, give its window the focus, then take it away as switching to another program does.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !(File.Exists(trace) && ReadShared(trace).Contains("\"name\":\"Level 1\"")))
                Thread.Sleep(50);
            Thread.Sleep(500);
            var display = XOpenDisplay(":" + _display);
            Assert.NotEqual(0, display);
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            Assert.True(count > 0, "the game's window did not open");
            var window = Marshal.ReadIntPtr(children, (int)(count - 1) * IntPtr.Size);
            XFree(children);
            XSetInputFocus(display, window, 2, 0);
            XSync(display, 0);
            Thread.Sleep(700);
            XSetInputFocus(display, 0, 0, 0);
            XSync(display, 0);
            Thread.Sleep(700);
            XCloseDisplay(display);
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

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private void StartServer()
    {
        _server = Process.Start(new ProcessStartInfo("Xvfb", [":" + _display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var socket = $"/tmp/.X11-unix/X{_display}";
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(socket), "the virtual screen did not start");
    }
}
