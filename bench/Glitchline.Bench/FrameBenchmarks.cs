using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// The cost of one headless frame in a running scene (the game's steady state): time, and the bytes it
/// allocates, which should be none once the scene has settled.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>Build index of the scene to run.</summary>
    [Params(0, 2)]
    public int Scene;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameRun.Setup.Start(SourceContent.Root, new HostOptions { Scene = Scene });
        // Let pools fill, routines start and bodies settle before measuring.
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
