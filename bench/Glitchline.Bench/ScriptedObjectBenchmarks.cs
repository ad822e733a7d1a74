using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// One frame with one physics step of a scene of N scripted objects (each a top-level object with a
/// component that has a frame update and a physics step). Time/object should stay flat as N grows.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ScriptedObjectBenchmarks
{
    private TempContent _content = null!;
    private HeadlessHost _host = null!;

    /// <summary>Number of scripted objects.</summary>
    [Params(1_000, 5_000, 10_000, 20_000, 50_000, 100_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        // The frame step equals the physics step, so every frame runs exactly one.
        _content = TempContent.WithScenes(GameRun.Setup with { FrameStep = 0.02f }, "name: Empty\nobjects: []\n");
        _host = _content.Start(new HostOptions());
        for (var i = 0; i < Objects; i++)
            _host.Runtime.CreateObject("Scripted " + i).AddComponent<Scripted>();
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(CaseColumn.PerUnit("Time/object", false, c => (int)c.Parameters["Objects"]));
    }
}
