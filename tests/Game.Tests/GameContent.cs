using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>A content folder of small scenes and templates written into a temporary directory, removed afterwards.</summary>
public sealed class GameContent : IDisposable
{
    private GameContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "glitchline-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>A folder whose scene list holds the given YAML scenes in build order.</summary>
    public static GameContent WithScenes(params string[] scenes)
    {
        var content = new GameContent();
        var list = "scenes:\n";
        for (var i = 0; i < scenes.Length; i++)
        {
            content.Write($"scenes/s{i}.yaml", scenes[i]);
            list += $"  - scenes/s{i}.yaml\n";
        }
        content.Write("scenes.yaml", list);
        return content;
    }

    public GameContent Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// A headless host over this folder with the game's and this assembly's components, the game's shared
    /// instances cleared and scene 0 loaded; the frame step is one physics step, unless the caller changes it.
    /// </summary>
    public HeadlessHost Start()
    {
        GameAssembly.ResetInstances();
        var host = new HeadlessHost(Root, new[] { GameAssembly.Assembly, Assembly.GetExecutingAssembly() })
        {
            FrameStep = 0.02f,
        };
        Runtime.Current = host.Runtime;
        Assert.True(host.Start(), string.Join("\n", host.Runtime.Log.Entries));
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
