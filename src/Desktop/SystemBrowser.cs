using System.Diagnostics;

namespace Desktop;

/// <summary>Opens a web link in the system's browser through the system's opener, the link passed as one argument and never through a shell.</summary>
public static class SystemBrowser
{
    /// <summary>Starts the system's opener on a link; throws when the opener cannot be started.</summary>
    public static void Open(Uri link)
    {
        using var process = Process.Start(StartInfo(link));
    }

    /// <summary>How the link is handed to the system's opener: xdg-open on Linux, open on macOS, the shell's association on Windows.</summary>
    public static ProcessStartInfo StartInfo(Uri link)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link.AbsoluteUri);
        return start;
    }
}
