using System.Collections.Concurrent;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Glitchline.Bench;

/// <summary>
/// Each level played whole by its finishing input, headless (the game's work without drawing), from its
/// loaded scene until the scene after it has loaded. The playthrough is BenchmarkDotNet's operation (time
/// and bytes allocated); each of its frames is measured as well. The frames of play give the frame-time
/// median, P99 and maximum, the bytes per frame and the frames that allocate anything; the last frame,
/// which loads the next scene, is shown on its own.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LevelBenchmarks
{
    // Filled by the playthroughs and read by the summary's columns, which is why the job runs in-process.
    private static readonly ConcurrentDictionary<string, FrameTimes> Times = new();

    private BenchData _data = null!;
    private LevelRun? _run;
    private long[] _ticks = [];
    private long[] _bytes = [];
    private int _frames;

    /// <summary>The level's scene path.</summary>
    [ParamsSource(nameof(Levels))]
    public string Level = "";

    /// <summary>The levels that have a finishing input file.</summary>
    public static IEnumerable<string> Levels() => LevelList.Levels();

    /// <summary>The frame durations recorded for a benchmark case's level, if any.</summary>
    public static FrameTimes? Recorded(BenchmarkCase c) => Times.GetValueOrDefault((string)c.Parameters["Level"]);

    [GlobalSetup]
    public void Setup() => _data = BenchData.Primed();

    [IterationSetup]
    public void Load()
    {
        // BenchmarkDotNet may set an iteration up twice without a cleanup in between (its JIT stage).
        _run?.Dispose();
        _frames = 0;
        _data.ClearSaves();
        _run = new LevelRun(Level, _data.Path);
        _ticks = new long[_run.FrameLimit];
        _bytes = new long[_run.FrameLimit];
        // The last run's scene and music are garbage now; collect them here rather than in a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void Unload()
    {
        if (_frames > 0)
            Times.GetOrAdd(Level, _ => new FrameTimes()).Add(_ticks.AsSpan(0, _frames), _bytes.AsSpan(0, _frames));
        _frames = 0;
        _run?.Dispose();
        _run = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Unload();
        _data.Dispose();
    }

    [Benchmark]
    public int Playthrough()
    {
        var ticks = _ticks;
        var bytes = _bytes;
        var n = 0;
        var last = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        bool more;
        do
        {
            more = _run!.Step();
            var now = Stopwatch.GetTimestamp();
            var nowAllocated = GC.GetAllocatedBytesForCurrentThread();
            ticks[n] = now - last;
            bytes[n++] = nowAllocated - allocated;
            last = now;
            allocated = nowAllocated;
        }
        while (more);
        _frames = n;
        return n;
    }

    private static double Frames(BenchmarkCase c) => Recorded(c)?.FramesPerPlaythrough ?? 0;

    private sealed class Config : WideParameters
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(3).WithIterationCount(20)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(
                CaseColumn.Count("Frames", Frames),
                CaseColumn.Frames("Frame median", "Half the frames of play took at most this", false, f => f.Percentile(0.5)),
                CaseColumn.Frames("Frame P99", "99 % of the frames of play took at most this", false, f => f.Percentile(0.99)),
                CaseColumn.Frames("Frame max", "The slowest frame of play", false, f => f.Percentile(1)),
                CaseColumn.Frames("Last frame", "The median last frame, which loads the next scene", false, f => f.LastFrameMedian()),
                CaseColumn.Frames("Alloc/frame", "Bytes allocated per frame of play", true, f => f.BytesPerFrame),
                CaseColumn.Count("Allocating frames", c => Recorded(c)?.AllocatingFrames ?? 0));
        }
    }
}
