/*
 * Binds the native X11 and XTest functions directly. A key press goes from a name to a keysym,
 * then to a keycode of the open display, then to a fake key event. Xlib buffers requests, so
 * XFlush or XSync must follow before the server is sure to have them.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The few Xlib and XTest calls the window tests make to press keys and move the focus as a player would.</summary>
internal static partial class Xlib
{
    /// <summary>
    /// Returns zero when the display cannot be opened.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(nint display, ulong keysym);

    /// <summary>
    /// A nonzero down presses the key and zero releases it, so a keystroke takes two calls.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(nint display, uint keycode, int down, ulong delay);

    [LibraryImport("libX11.so.6")]
    public static partial nint XDefaultRootWindow(nint display);

    /// <summary>
    /// Xlib allocates the children array; the caller releases it with XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    public static partial int XSetInputFocus(nint display, nint window, int revertTo, nint time);
}
