namespace Desktop.Tests;

/// <summary>A small file system of its own (a memory disk), mounted for one test and removed afterwards.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    /// <summary>Where it is mounted.</summary>
    public string Path { get; }

    /// <summary>Why this machine cannot make one, or null when it can: it takes Linux and the right to mount.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "memory disks are made on Linux only"
        : !Environment.IsPrivilegedProcess ? "mounting a memory disk needs root"
        : Glitchline.OnPath("mount") is null ? "mount is not on PATH"
        : null;

    public static SmallDisk Mount(int kilobytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glitchline-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, output) = Glitchline.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        Assert.True(code == 0, "could not mount a memory disk: " + output);
        return new SmallDisk(path);
    }

    /// <summary>Fills the disk with one file until at most <paramref name="freeBytes"/> are left.</summary>
    public void Fill(long freeBytes)
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (new DriveInfo(Path).AvailableFreeSpace > freeBytes)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Glitchline.Run("umount", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
