using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Glitchline.Bench;

/// <summary>
/// The falling-boxes scene in the runtime against the same scene in bare Aether.Physics2D (sleeping on):
/// building it in an empty runtime (or world), and 500 steps of 0.02 s from the drop until the pile has
/// settled. The Ratio column is the runtime's cost over bare Aether's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private const int Steps = 500;
    private const float Step = 0.02f;

    private Runtime? _runtime;
    private World? _world;

    /// <summary>Number of boxes.</summary>
    [Params(100, 1000, 5000)]
    public int N;

    // An operation is one iteration, so a few warm-up iterations of a small scene last less than the JIT
    // takes to optimise the code (the 100-box steps then read 1.7 times bare Aether instead of 1.0): both
    // sides run for a second first, whatever the case.
    [GlobalSetup]
    public void WarmUp() => FallingBoxes.WarmUp(TimeSpan.FromSeconds(1));

    [IterationSetup(Targets = new[] { nameof(RuntimeSteps) })]
    public void SetupRuntime()
    {
        _runtime = FallingBoxes.NewRuntime();
        FallingBoxes.Build(_runtime, N);
    }

    // A game has its runtime (log, settings, modules) before it builds a scene; the scene is what is timed.
    [IterationSetup(Targets = new[] { nameof(RuntimeBuild) })]
    public void SetupEmptyRuntime() => _runtime = FallingBoxes.NewRuntime();

    [IterationSetup(Targets = new[] { nameof(BareSteps) })]
    public void SetupBare() => _world = FallingBoxes.BuildBare(N);

    [IterationCleanup]
    public void Cleanup()
    {
        _runtime?.Dispose();
        _runtime = null;
        _world = null;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("steps")]
    public void BareSteps()
    {
        for (var i = 0; i < Steps; i++)
            _world!.Step(Step);
    }

    [Benchmark, BenchmarkCategory("steps")]
    public void RuntimeSteps()
    {
        for (var i = 0; i < Steps; i++)
            _runtime!.RunFrame(Step);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("build")]
    public World BareBuild()
    {
        var world = FallingBoxes.BuildBare(N);
        world.Step(Step);
        return world;
    }

    [Benchmark, BenchmarkCategory("build")]
    public void RuntimeBuild()
    {
        FallingBoxes.Build(_runtime!, N);
        // Bodies join the simulation before the first step; that is part of adding them.
        _runtime!.RunFrame(Step);
    }
}
