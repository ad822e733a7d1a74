using System.Reflection;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>A content folder written into a temporary directory for one test, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "glitchline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files)
            Write(path, text);
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A headless host over this folder with this test assembly's components; the scene list is started.</summary>
    public HeadlessHost Start(HostOptions? options = null)
    {
        var host = new HeadlessHost(Root, new[] { Assembly.GetExecutingAssembly() }, options);
        Runtime.Current = host.Runtime;
        Assert.True(host.Start(), string.Join("\n", host.Runtime.Log.Entries));
        return host;
    }

    /// <summary>A folder whose scene list holds the given YAML scenes, in build order.</summary>
    public static TempContent WithScenes(params string[] scenes)
    {
        var content = new TempContent();
        var list = "scenes:\n";
        for (var i = 0; i < scenes.Length; i++)
        {
            content.Write($"scenes/s{i}.yaml", scenes[i]);
            list += $"  - scenes/s{i}.yaml\n";
        }
        content.Write("scenes.yaml", list);
        return content;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
