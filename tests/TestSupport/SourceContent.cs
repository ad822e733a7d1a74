namespace TestSupport;

/// <summary>The game's own content folder in the source tree the caller was built from.</summary>
public static class SourceContent
{
    /// <summary>The full path of the content folder (the one holding scenes.yaml above the build output).</summary>
    public static string Root { get; } = Find();

    /// <summary>A path under the content folder.</summary>
    public static string File(string relative) => Path.Combine(Root, relative);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (System.IO.File.Exists(Path.Combine(candidate, "scenes.yaml")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder with a scenes.yaml above " + AppContext.BaseDirectory);
    }
}
