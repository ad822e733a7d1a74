using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The window's full-screen keys as a player presses them: a virtual screen of the test's own, keys sent to it through XTest.</summary>
public sealed class FullScreenKeyTests
{
    // Presses the keys together ("F11", "Alt_L+Return") and lets them go, as a hand would; held long enough
    // for the game to see them down in some frame even when the machine is busy.
    private static void Press(VirtualScreen screen, string keys)
    {
        var display = Xlib.XOpenDisplay(screen.Name);
        Assert.NotEqual(0, display);
        var codes = keys.Split('+').Select(k => (uint)Xlib.XKeysymToKeycode(display, Xlib.XStringToKeysym(k))).ToArray();
        foreach (var code in codes)
        {
            Xlib.XTestFakeKeyEvent(display, code, 1, 0);
            Xlib.XFlush(display);
            Thread.Sleep(150);
        }
        Thread.Sleep(250);
        foreach (var code in codes.Reverse())
        {
            Xlib.XTestFakeKeyEvent(display, code, 0, 0);
            Xlib.XFlush(display);
            Thread.Sleep(60);
        }
        Xlib.XCloseDisplay(display);
    }

    // Presses keys until the game answers with its next window line. A game still busy with its first
    // frames on a loaded machine can take a whole press and release in one poll of its window, which
    // shows it no key down at all; such a press changes nothing, so pressing again is safe.
    private static void PressUntilAnswered(VirtualScreen screen, string keys, Game game, int seen)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Press(screen, keys);
            if (game.TryNext(seen, TimeSpan.FromSeconds(4)) is not null)
                return;
        }
    }

    // The game's window lines ("Resolution 1920 x 1080, full screen"), as it prints them with --verbose.
    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        public Game(VirtualScreen screen, params string[] arguments) =>
            _process = screen.StartGame(arguments, l => { if (l.Contains("Resolution")) lock (_lines) _lines.Add(l); });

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
        using var screen = VirtualScreen.Start("2560x1440");
        var dir = screen.DataDirectory;
        File.WriteAllText(Path.Combine(dir, "settings.yaml"), "flashingNoticeSeen: true\n");
        using (var game = new Game(screen, "--seconds", "15", "--verbose", "--data-dir", dir))
        {
            // A fresh start on this screen: 1920 x 1080, full screen on the desktop.
            Assert.EndsWith("Resolution 1920 x 1080, full screen", game.Next(0));
            Thread.Sleep(500);
            PressUntilAnswered(screen, "F11", game, 1);
            Assert.EndsWith("Resolution 1920 x 1080, window 1920 x 1080", game.Next(1));
            PressUntilAnswered(screen, "Alt_L+Return", game, 2);
            Assert.EndsWith("Resolution 1920 x 1080, full screen", game.Next(2));
            PressUntilAnswered(screen, "F11", game, 3);
            Assert.EndsWith("window 1920 x 1080", game.Next(3));
            Assert.Equal(0, game.Exit());
        }
        var settings = File.ReadAllText(Path.Combine(dir, "settings.yaml"));
        Assert.Contains("fullScreen: false", settings);
        Assert.Contains("windowWidth: 1920", settings);

        using (var again = new Game(screen, "--frames", "30", "--verbose", "--data-dir", dir))
        {
            Assert.EndsWith("Resolution 1920 x 1080, window 1920 x 1080", again.Next(0));
            Assert.Equal(0, again.Exit());
        }
    }
}
