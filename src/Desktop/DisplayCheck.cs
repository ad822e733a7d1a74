using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Finds out, before the window library starts, whether a window can be shown at all: the window
/// library talks to an X server, and without one it crashes in native code instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is reachable (or the system is not one that uses X); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: DISPLAY is not set (a Wayland desktop needs XWayland for the window)";
        }
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
                return $"the X display '{display}' cannot be reached (no server there, or it refused the connection)";
            // The probe connection stays open for the life of the process: closing it before the window
            // library opens its own made the GL set-up under the window call a null function now and then
            // (one start in fifteen on a loaded machine crashed in the first texture upload).
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
