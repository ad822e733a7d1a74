using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// Loading each scene of the list into a running game (after the first scene, whose persistent objects
/// every later scene relies on): <see cref="FirstLoad"/> reads the scene file and its assets as the first
/// visit does; <see cref="Reload"/> builds it again from what is already read, as a retry does.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WideParameters))]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30)]
public class SceneLoadBenchmarks
{
    private BenchData _data = null!;
    private HeadlessHost? _host;

    /// <summary>The scene's path in the scene list.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "";

    /// <summary>Every scene of the list.</summary>
    public static IEnumerable<string> Scenes() => LevelList.AllScenes;

    private int Index => LevelList.BuildIndex(Scene);

    [GlobalSetup]
    public void Setup() => _data = BenchData.Primed();

    [IterationSetup(Target = nameof(FirstLoad))]
    public void FreshGame()
    {
        // BenchmarkDotNet may set an iteration up twice without a cleanup in between (its JIT stage).
        _host?.Dispose();
        _data.ClearSaves();
        _host = GameRun.Setup.Create(SourceContent.Root, new HostOptions { DataDirectory = _data.Path });
        _host.Runtime.SceneManager.LoadSceneList("scenes.yaml");
        if (Index != 0)
            _host.Runtime.SceneManager.LoadNow(0);
    }

    [IterationCleanup(Target = nameof(FirstLoad))]
    public void EndGame()
    {
        _host?.Dispose();
        _host = null;
    }

    [GlobalSetup(Target = nameof(Reload))]
    public void RunningGame()
    {
        Setup();
        _host = GameRun.Setup.Start(SourceContent.Root, new HostOptions { DataDirectory = _data.Path, Scene = Index });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _data.Dispose();
    }

    [Benchmark]
    public bool FirstLoad() => _host!.Runtime.SceneManager.LoadNow(Index);

    [Benchmark]
    public bool Reload() => _host!.Runtime.SceneManager.LoadNow(Index);
}
