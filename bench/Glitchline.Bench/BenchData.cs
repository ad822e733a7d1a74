using Engine.Audio;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// A data directory for benchmark runs, removed afterwards. Primed, it holds the rendered music as a
/// player's does after the first start, so no run renders music on a worker thread while it is measured.
/// </summary>
public sealed class BenchData : IDisposable
{
    private BenchData(string path) => Path = path;

    /// <summary>The directory's full path.</summary>
    public string Path { get; }

    /// <summary>An empty data directory.</summary>
    public static BenchData Empty()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glitchline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return new BenchData(path);
    }

    /// <summary>A data directory whose music cache holds every track of the game's first scene.</summary>
    public static BenchData Primed()
    {
        var data = Empty();
        using (var host = GameRun.Setup.Start(SourceContent.Root, new HostOptions { DataDirectory = data.Path }))
            WaitForMusic(host.Runtime);
        data.ClearSaves();
        return data;
    }

    /// <summary>Waits until every clip of the loaded objects is ready, so no worker thread reads or renders music during a measurement.</summary>
    public static void WaitForMusic(Engine.Runtime runtime)
    {
        var sources = new List<AudioSource>();
        runtime.FindObjectsOfType(sources, includeInactive: true);
        // Reading the samples waits for each render (which writes the cache) or cache read.
        foreach (var source in sources)
            _ = source.Clip?.Samples;
    }

    /// <summary>Removes the save file, settings and log, keeping the music cache, so the next run starts as a fresh game.</summary>
    public void ClearSaves()
    {
        foreach (var file in Directory.GetFiles(Path))
            File.Delete(file);
    }

    /// <summary>Removes the directory.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
