using System.Runtime.InteropServices;

namespace Game.Tests.State;

/// <summary>
/// Makes the calling thread meet file permissions as an ordinary user would. Tests often run as root, whom no
/// permission stops; on Linux the thread's file-system user then changes to "nobody" for the scope, which also
/// drops root's power to pass permission checks on that thread alone.
/// </summary>
internal sealed class OtherUser : IDisposable
{
    private const uint Nobody = 65534;

    private readonly bool _changed;

    private OtherUser(bool changed) => _changed = changed;

    public static OtherUser Begin()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            return new OtherUser(false);
        setfsuid(Nobody);
        return new OtherUser(true);
    }

    public void Dispose()
    {
        if (_changed)
            setfsuid(0);
    }

    // Per thread, unlike setuid: the rest of the test process keeps its rights.
    [DllImport("libc")]
    private static extern int setfsuid(uint fsuid);
}
