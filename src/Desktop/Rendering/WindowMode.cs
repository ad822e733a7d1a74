using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The window's size and full-screen state: the logical picture takes the resolution the game asks for; the
/// window goes full screen (borderless, on the desktop's own resolution) when the game asks for full screen
/// and the player's choice is full screen, and is a window otherwise, never larger than the monitor. F11 and
/// Alt+Enter switch the player's choice (<see cref="Toggle"/>). The choice and the window's size are handed
/// to <c>remember</c> whenever they change, so the next start opens the same way. Requests wait while the
/// pointer is held (<see cref="PendingResolution"/>).
/// </summary>
public sealed class WindowMode
{
    private readonly Device _device;
    private readonly Log _log;
    private readonly Action<bool, int, int> _remember;
    private readonly PendingResolution _pending = new();
    private bool _keepWindow;
    private bool _applied;
    private int _width;
    private int _height;
    private bool _asked;
    private (int Width, int Height) _windowSize;

    /// <summary>Prepares the window's modes: the player's full-screen choice and last window size (0 for none), and whether this run starts in a window whatever the choice (--windowed).</summary>
    public WindowMode(Device device, Log log, bool startWindowed, bool fullScreen, (int Width, int Height) windowSize, Action<bool, int, int> remember)
    {
        _device = device;
        _log = log;
        _keepWindow = startWindowed;
        FullScreen = fullScreen;
        _windowSize = windowSize;
        _remember = remember;
    }

    /// <summary>The player's choice: full screen when the game asks for it, or always a window.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>Records a request of the game; <see cref="Update"/> applies it.</summary>
    public void Request(int width, int height, bool fullScreen) => _pending.Request(width, height, fullScreen);

    /// <summary>Switches between full screen and a window (F11, Alt+Enter) and remembers the choice.</summary>
    public void Toggle() => SetFullScreen(!Shown());

    /// <summary>Makes the player's choice full screen or a window, applied at once and remembered.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        // An explicit choice ends what --windowed said for the start.
        _keepWindow = false;
        if (fullScreen == FullScreen && fullScreen == Shown())
            return;
        FullScreen = fullScreen;
        if (_applied)
            Apply(_width, _height, _asked || fullScreen);
        _remember(FullScreen, _windowSize.Width, _windowSize.Height);
    }

    /// <summary>Applies the latest request unless the pointer is held, and follows a window the player resized; call once a frame, before drawing.</summary>
    public void Update(bool pointerHeld)
    {
        if (_pending.TryTake(pointerHeld, out var width, out var height, out var fullScreen))
            Apply(width, height, fullScreen);
        if (_applied && !Shown() && Raylib.IsWindowResized())
            _windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Hands the window's state to <c>remember</c> once more (as the run ends, after the player resized the window).</summary>
    public void Remember() => _remember(FullScreen, _windowSize.Width, _windowSize.Height);

    private static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static bool Shown() => Borderless || Raylib.IsWindowFullscreen();

    private void Apply(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            _log.Warning($"Resolution {width} x {height} refused");
            return;
        }
        var changed = _applied && (width, height) != (_width, _height);
        (_width, _height, _asked) = (width, height, fullScreen);
        _device.ScreenWidth = width;
        _device.ScreenHeight = height;
        var wantFull = fullScreen && FullScreen && !_keepWindow;
        if (Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        if (wantFull)
        {
            if (!Borderless)
                Raylib.ToggleBorderlessWindowed();
            _applied = true;
            _log.Info($"Resolution {width} x {height}, full screen");
            return;
        }
        if (Borderless)
            Raylib.ToggleBorderlessWindowed();
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // A new resolution sizes the window to itself; otherwise the window comes back as the player left it.
        var (w, h) = WindowSize.Fit(changed || _windowSize.Width <= 0 ? width : _windowSize.Width,
            changed || _windowSize.Height <= 0 ? height : _windowSize.Height, monitorWidth, monitorHeight);
        Raylib.SetWindowSize(w, h);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
        }
        _windowSize = (w, h);
        _applied = true;
        _log.Info($"Resolution {width} x {height}, window {w} x {h}");
    }
}
