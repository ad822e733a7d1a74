using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The window's size and full-screen state on the game's request: the logical picture takes the asked
/// resolution, the window takes it too (or the monitor, in full screen); with --windowed it stays a window,
/// never larger than the monitor. Requests wait while the pointer is held (<see cref="PendingResolution"/>).
/// </summary>
public sealed class WindowMode(Device device, Log log, bool keepWindow)
{
    private readonly PendingResolution _pending = new();

    /// <summary>Records a request of the game; <see cref="Update"/> applies it.</summary>
    public void Request(int width, int height, bool fullScreen) => _pending.Request(width, height, fullScreen);

    /// <summary>Applies the latest request unless the pointer is held; call once a frame, before drawing.</summary>
    public void Update(bool pointerHeld)
    {
        if (_pending.TryTake(pointerHeld, out var width, out var height, out var fullScreen))
            Apply(width, height, fullScreen);
    }

    private void Apply(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Resolution {width} x {height} refused");
            return;
        }
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        var wantFull = fullScreen && !keepWindow;
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (wantFull != Raylib.IsWindowFullscreen())
        {
            if (wantFull)
                Raylib.SetWindowSize(monitorWidth, monitorHeight);
            Raylib.ToggleFullscreen();
        }
        if (!wantFull)
        {
            var (w, h) = WindowSize.Fit(width, height, monitorWidth, monitorHeight);
            Raylib.SetWindowSize(w, h);
            if (monitorWidth > 0 && monitorHeight > 0)
            {
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
            }
            log.Info($"Resolution {width} x {height}, window {w} x {h}");
            return;
        }
        log.Info($"Resolution {width} x {height}, full screen");
    }
}
