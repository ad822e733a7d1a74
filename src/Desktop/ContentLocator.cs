namespace Desktop;

/// <summary>Finds the game's content folder: beside the executable (a published build) or in the source tree above it.</summary>
public static class ContentLocator
{
    /// <summary>The content folder's path, or null when none holds a scene list.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes.yaml")))
                return candidate;
        }
        var cwd = Path.Combine(Directory.GetCurrentDirectory(), "content");
        return File.Exists(Path.Combine(cwd, "scenes.yaml")) ? cwd : null;
    }
}
