namespace Glitchline.Bench;

/// <summary>Finds the game's content folder above the benchmark's build output.</summary>
public static class ContentPath
{
    /// <summary>The content folder of the source tree.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes.yaml")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
