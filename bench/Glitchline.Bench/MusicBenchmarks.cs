using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Audio;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// How long after its load a music track is ready to be heard: rendered from its score on a first start
/// (and written to the cache), read from the data directory's cache on a later one. Start-up itself does
/// not wait for either; this is the delay before the music joins the menu.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class MusicBenchmarks
{
    private BenchData _cached = null!;
    private BenchData? _empty;
    private Runtime? _runtime;

    /// <summary>The score under content/music.</summary>
    [Params("MainMenuMusic", "Song")]
    public string Track = "";

    /// <summary>"render" (first start) or "cache" (later start).</summary>
    [Params("render", "cache")]
    public string From = "";

    [GlobalSetup]
    public void Setup() => _cached = BenchData.Primed();

    [IterationSetup]
    public void NewRuntime()
    {
        // BenchmarkDotNet may set an iteration up twice without a cleanup in between (its JIT stage).
        EndRuntime();
        if (From == "render")
            _empty = BenchData.Empty();
        var data = From == "render" ? _empty!.Path : _cached.Path;
        _runtime = new Runtime(new RuntimeOptions { ContentDirectory = SourceContent.Root, DataDirectory = data, EchoLog = false, LogToFile = false });
        _runtime.AddModule(new AudioModule());
    }

    [IterationCleanup]
    public void EndRuntime()
    {
        _runtime?.Dispose();
        _runtime = null;
        _empty?.Dispose();
        _empty = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EndRuntime();
        _cached.Dispose();
    }

    [Benchmark]
    public int UntilReady() => _runtime!.Assets.Load<AudioClip>("music/" + Track).Samples.Length;
}
