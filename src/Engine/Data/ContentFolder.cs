namespace Engine.Data;

/// <summary>The content folder: scene list, scenes, templates, levels, art and sound, addressed by relative paths.</summary>
public sealed class ContentFolder
{
    /// <summary>Opens a content folder by its path on disk.</summary>
    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    /// <summary>The folder's full path on disk.</summary>
    public string Root { get; }

    /// <summary>The full path of a file given by its path under the folder ('/' separated).</summary>
    public string FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar)));
        // Scene data names files inside the content folder only; a path that climbs out of it is refused.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != Root)
            throw new SceneDataException(relative, null, null, "path leaves the content folder");
        return full;
    }

    /// <summary>True when a file exists under the folder.</summary>
    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>Reads a text file under the folder.</summary>
    public string ReadAllText(string relative)
    {
        var full = FullPath(relative);
        if (!File.Exists(full))
            throw new SceneDataException(relative, null, null, "file not found in the content folder " + Root);
        return File.ReadAllText(full);
    }

    /// <summary>Finds the file of an asset named without extension by trying the given extensions in order.</summary>
    public string? Resolve(string name, params string[] extensions)
    {
        if (Path.HasExtension(name) && Exists(name))
            return name;
        foreach (var ext in extensions)
            if (Exists(name + ext))
                return name + ext;
        return null;
    }
}
