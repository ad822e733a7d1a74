using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Glitchline.Bench;

/// <summary>From nothing to a running scene: reading the scene list, the scene, its templates and assets (art and sound synthesis).</summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    /// <summary>Build index of the scene to start in.</summary>
    [Params(0, 2)]
    public int Scene;

    [Benchmark]
    public void StartGame()
    {
        Game.GameAssembly.ResetInstances();
        using var host = new HeadlessHost(ContentPath.Find(), new[] { Game.GameAssembly.Assembly }, new HostOptions { Scene = Scene });
        Engine.Runtime.Current = host.Runtime;
        if (!host.Start())
            throw new InvalidOperationException("the scene did not start");
        host.Step();
    }
}
