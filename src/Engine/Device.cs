using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Facts about the machine and the application's place on it: screen size, processor, memory, the data
/// directory, quitting and opening web links. A backend fills them in; the headless host lets tests set
/// each one.
/// </summary>
public sealed class Device
{
    /// <summary>Width of the game's drawing area (its logical resolution) in pixels, whatever the window's size.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Height of the game's drawing area (its logical resolution) in pixels, whatever the window's size.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Width of the monitor the game shows on, in pixels; the headless host has none and reports 1280.</summary>
    public int DisplayWidth { get; set; } = 1280;

    /// <summary>Height of the monitor the game shows on, in pixels; the headless host has none and reports 720.</summary>
    public int DisplayHeight { get; set; } = 720;

    // Read once per process: it does not change, and reading it costs more than the rest of a runtime's set-up.
    private static readonly Lazy<int> MachineFrequencyMHz = new(ReadProcessorFrequencyMHz);

    /// <summary>Processor frequency in MHz as the system reports it.</summary>
    public int ProcessorFrequencyMHz { get; set; } = MachineFrequencyMHz.Value;

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemoryMB { get; set; } = ReadSystemMemoryMB();

    /// <summary>The per-user writable directory for the save file, settings and log; the host sets it (a bare runtime uses a temporary one).</summary>
    public string DataDirectory { get; set; } = Path.Combine(Path.GetTempPath(), "runtime-data");

    /// <summary>Whether the game's window has the input focus; the desktop backend sets it every frame, the headless host leaves it true.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Set once the game has asked to quit; the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Handed every accepted web link; the desktop backend starts the system's opener (none headless).</summary>
    public Action<Uri>? LinkOpener { get; set; }

    /// <summary>Every link accepted for opening during this run, for tests and the trace.</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>Raised when the game asks for another screen resolution.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    /// <summary>Asks the host to end the run in an orderly way after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Asks the backend for a screen resolution; the headless host just records it.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>
    /// Opens an http or https link in the system's browser; any other kind of link is refused with a
    /// warning, since a link from scene data must never start a program or open a local file.
    /// </summary>
    public bool OpenLink(string url, Log log)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("Refused to open link that is not http or https: " + url);
            return false;
        }
        OpenedLinks.Add(uri.AbsoluteUri);
        try
        {
            LinkOpener?.Invoke(uri);
        }
        catch (Exception e)
        {
            log.Warning("Could not open link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The usual per-user data directory of this operating system for a game: its name on Windows and
    /// macOS, its file name (lower case, no spaces) under XDG on Linux.
    /// </summary>
    internal static string DefaultDataDirectory(string name, string fileName)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), name);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", name);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, fileName)
            : Path.Combine(home, ".local", "share", fileName);
    }

    private static int ReadSystemMemoryMB()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }

    private static int ReadProcessorFrequencyMHz()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                const string maxFreq = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
                if (File.Exists(maxFreq) && int.TryParse(File.ReadAllText(maxFreq).Trim(), out var khz))
                    return khz / 1000;
                if (File.Exists("/proc/cpuinfo"))
                    foreach (var line in File.ReadLines("/proc/cpuinfo"))
                        if (line.StartsWith("cpu MHz", StringComparison.Ordinal) && line.Split(':') is [_, var v] &&
                            double.TryParse(v.Trim(), System.Globalization.CultureInfo.InvariantCulture, out var mhz))
                            return (int)mhz;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        // Without a reading, assume an ordinary desktop processor.
        return RuntimeInformation.ProcessArchitecture == Architecture.Arm ? 1500 : 2000;
    }
}
