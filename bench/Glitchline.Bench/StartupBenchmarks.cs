using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// From nothing to a running scene inside one process: reading the scene list, the scene, its templates
/// and assets (art, sound effects), then one frame. Music renders on worker threads and is not waited for
/// (see <see cref="MusicBenchmarks"/>); <see cref="ProcessStartupBenchmarks"/> times the whole process.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    /// <summary>Build index of the scene to start in.</summary>
    [Params(0, 2)]
    public int Scene;

    [Benchmark]
    public void StartGame()
    {
        using var host = GameRun.Setup.Start(SourceContent.Root, new HostOptions { Scene = Scene });
        host.Step();
    }
}
