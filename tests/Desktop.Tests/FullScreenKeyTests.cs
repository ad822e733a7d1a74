using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The window's full-screen keys as a player presses them: a virtual screen of the test's own, keys sent to it through XTest.</summary>
public sealed partial class FullScreenKeyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-keys-" + Guid.NewGuid().ToString("N"));
    private readonly int _display = Random.Shared.Next(200, 30000);
    private Process? _server;

    public FullScreenKeyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (_server is { HasExited: false })
            _server.Kill();
        _server?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int down, ulong delay);

    // Presses the keys together ("F11", "Alt_L+Return") and lets them go, as a hand would; held long enough
    // for the game to see them down in some frame even when the machine is busy.
    private void Press(string keys)
    {
        var display = XOpenDisplay(":" + _display);
        Assert.NotEqual(0, display);
        var codes = keys.Split('+').Select(k => (uint)XKeysymToKeycode(display, XStringToKeysym(k))).ToArray();
        foreach (var code in codes)
        {
            XTestFakeKeyEvent(display, code, 1, 0);
            XFlush(display);
            Thread.Sleep(150);
        }
        Thread.Sleep(250);
        foreach (var code in codes.Reverse())
        {
            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
            Thread.Sleep(60);
        }
        XCloseDisplay(display);
    }

    // Presses keys until the game answers with its next window line. A game still busy with its first
    // frames on a loaded machine can take a whole press and release in one poll of its window, which
    // shows it no key down at all; such a press changes nothing, so pressing again is safe.
    private void PressUntilAnswered(string keys, Game game, int seen)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Press(keys);
            if (game.TryNext(seen, TimeSpan.FromSeconds(4)) is not null)
                return;
        }
    }

    private void StartServer()
    {
        _server = Process.Start(new ProcessStartInfo("Xvfb", [":" + _display, "-screen", "0", "2560x1440x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var socket = $"/tmp/.X11-unix/X{_display}";
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(socket), "the virtual screen did not start");
    }

    // The game's window lines ("Resolution 1920 x 1080, full screen"), as it prints them with --verbose.
    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        public Game(int display, params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = ":" + display;
            start.ArgumentList.Add(Glitchline.Executable);
            foreach (var a in arguments)
                start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { } l && l.Contains("Resolution")) lock (_lines) _lines.Add(l); };
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        /// <summary>Waits for the next window line after the ones seen so far, and gives it.</summary>
        public string Next(int seen) => TryNext(seen, TimeSpan.FromSeconds(15))
            ?? throw new TimeoutException("no window line after " + seen + ": " + string.Join(" | ", _lines));

        /// <summary>The next window line after the ones seen so far, or null when none comes in time.</summary>
        public string? TryNext(int seen, TimeSpan wait)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                lock (_lines)
                    if (_lines.Count > seen)
                        return _lines[seen];
                if (clock.Elapsed > wait)
                    return null;
                Thread.Sleep(50);
            }
        }

        public int Exit()
        {
            Assert.True(_process.WaitForExit(60_000), "the game did not end");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(true);
            _process.Dispose();
        }
    }

    [XTestFact]
    public void F11_and_Alt_Enter_switch_between_full_screen_and_a_window_and_the_next_start_remembers()
    {
        StartServer();
        File.WriteAllText(Path.Combine(_dir, "settings.yaml"), "flashingNoticeSeen: true\n");
        using (var game = new Game(_display, "--seconds", "15", "--verbose", "--data-dir", _dir))
        {
            // A fresh start on this screen: 1920 x 1080, full screen on the desktop.
            Assert.EndsWith("Resolution 1920 x 1080, full screen", game.Next(0));
            Thread.Sleep(500);
            PressUntilAnswered("F11", game, 1);
            Assert.EndsWith("Resolution 1920 x 1080, window 1920 x 1080", game.Next(1));
            PressUntilAnswered("Alt_L+Return", game, 2);
            Assert.EndsWith("Resolution 1920 x 1080, full screen", game.Next(2));
            PressUntilAnswered("F11", game, 3);
            Assert.EndsWith("window 1920 x 1080", game.Next(3));
            Assert.Equal(0, game.Exit());
        }
        var settings = File.ReadAllText(Path.Combine(_dir, "settings.yaml"));
        Assert.Contains("fullScreen: false", settings);
        Assert.Contains("windowWidth: 1920", settings);

        using (var again = new Game(_display, "--frames", "30", "--verbose", "--data-dir", _dir))
        {
            Assert.EndsWith("Resolution 1920 x 1080, window 1920 x 1080", again.Next(0));
            Assert.Equal(0, again.Exit());
        }
    }
}
