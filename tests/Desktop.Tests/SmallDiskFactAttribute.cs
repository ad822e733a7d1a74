namespace Desktop.Tests;

/// <summary>A fact that runs only where a small file system can be mounted, and reports itself skipped elsewhere.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallDisk.Unavailable;
}
