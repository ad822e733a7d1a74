using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Glitchline.Bench;

/// <summary>
/// The falling-boxes scene in the runtime against the same scene in bare Aether.Physics2D (sleeping on):
/// building it, and 500 steps of 0.02 s from the drop until the pile has settled. The Ratio column is the
/// runtime's cost over bare Aether's.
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

    [IterationSetup(Targets = new[] { nameof(RuntimeSteps) })]
    public void SetupRuntime()
    {
        _runtime = FallingBoxes.NewRuntime();
        FallingBoxes.Build(_runtime, N);
    }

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
        using var runtime = FallingBoxes.NewRuntime();
        FallingBoxes.Build(runtime, N);
        // Bodies join the simulation before the first step; that is part of adding them.
        runtime.RunFrame(Step);
    }
}
