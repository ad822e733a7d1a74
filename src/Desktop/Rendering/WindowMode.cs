using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The window's size and full-screen state on the game's request: the logical picture takes the asked
/// resolution, the window takes it too (or the monitor, in full screen); with --windowed it stays a window.
/// </summary>
public static class WindowMode
{
    /// <summary>The resolutions the game offers, smallest first.</summary>
    public static readonly (int Width, int Height)[] Resolutions = [(800, 480), (1280, 720), (1920, 1080)];

    /// <summary>Applies a requested resolution; logs what it did.</summary>
    public static void Apply(Device device, Log log, int width, int height, bool fullScreen, bool keepWindow)
    {
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Resolution {width} x {height} refused");
            return;
        }
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        var wantFull = fullScreen && !keepWindow;
        if (wantFull != Raylib.IsWindowFullscreen())
        {
            if (wantFull)
            {
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }
            Raylib.ToggleFullscreen();
        }
        if (!wantFull)
            Raylib.SetWindowSize(width, height);
        log.Info($"Resolution {width} x {height}{(wantFull ? ", full screen" : ", window")}");
    }
}
