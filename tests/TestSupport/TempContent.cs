using Engine.Hosting;

namespace TestSupport;

/// <summary>A content folder written into a temporary directory for one test, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>An empty folder whose runs use the given setup.</summary>
    public TempContent(HostSetup setup)
    {
        Setup = setup;
        Root = Path.Combine(Path.GetTempPath(), "glitchline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    /// <summary>A folder whose scene list holds the given YAML scenes in build order (scenes/s0.yaml, s1, ...).</summary>
    public static TempContent WithScenes(HostSetup setup, params string[] scenes)
    {
        var content = new TempContent(setup);
        var list = "scenes:\n";
        for (var i = 0; i < scenes.Length; i++)
        {
            content.Write($"scenes/s{i}.yaml", scenes[i]);
            list += $"  - scenes/s{i}.yaml\n";
        }
        return content.Write("scenes.yaml", list);
    }

    /// <summary>The folder's full path.</summary>
    public string Root { get; }

    /// <summary>How runs over this folder are made.</summary>
    public HostSetup Setup { get; }

    /// <summary>Writes a file under the folder, making its directories.</summary>
    public TempContent Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Copies a file or a whole folder of the game's own content to the same path here.</summary>
    public TempContent CopyFromGame(string path) => Copy(SourceContent.File(path), path);

    /// <summary>Copies a file or a whole folder from anywhere to a path under this folder.</summary>
    public TempContent Copy(string from, string path)
    {
        var to = Path.Combine(Root, path);
        if (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            return this;
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            Copy(file, Path.Combine(path, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(path, Path.GetFileName(dir)));
        return this;
    }

    /// <summary>A headless host over this folder with the scene list started.</summary>
    public HeadlessHost Start(HostOptions? options = null) => Setup.Start(Root, options);

    /// <summary>A headless host over this folder, not yet started.</summary>
    public HeadlessHost Create(HostOptions? options = null) => Setup.Create(Root, options);

    /// <summary>Removes the folder.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
