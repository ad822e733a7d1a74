using System.Diagnostics;
using System.Globalization;

namespace Glitchline.Bench;

/// <summary>
/// The falling-boxes scene timed in one process, the runtime and bare Aether taken in turn round after
/// round, so that both see the same machine at nearly the same moment. BenchmarkDotNet runs each case in a
/// process of its own, minutes apart, and on a shared machine a single case then moves by up to a factor
/// of two; this gives the ratio such runs cannot. Each measurement starts after a full collection.
/// </summary>
public static class PhysicsRatio
{
    private const int Steps = 500;
    private const float Step = 0.02f;

    /// <summary>Runs the comparison: <c>ratio [ROUNDS] [N ...]</c>, by default 9 rounds of 100, 1000 and 5000 boxes.</summary>
    public static void Run(string[] args)
    {
        var rounds = 9;
        var sizes = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
            {
                Console.Error.WriteLine($"ratio: '{args[i]}' is not a positive whole number; usage: ratio [ROUNDS] [BOXES ...]");
                Environment.Exit(2);
            }
            if (i == 0)
                rounds = value;
            else
                sizes.Add(value);
        }
        if (sizes.Count == 0)
            sizes.AddRange(new[] { 100, 1000, 5000 });

        FallingBoxes.WarmUp(TimeSpan.FromSeconds(2));
        Console.WriteLine($"Falling boxes, {rounds} rounds, bare Aether and the runtime in turn; medians, ratio = runtime / bare");
        Console.WriteLine("| N | build: bare | build: runtime | ratio | steps: bare | steps: runtime | ratio | scene: ratio |");
        Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var n in sizes)
        {
            var bareBuild = new double[rounds];
            var runtimeBuild = new double[rounds];
            var bareSteps = new double[rounds];
            var runtimeSteps = new double[rounds];
            for (var r = 0; r < rounds; r++)
            {
                Collect();
                var clock = Stopwatch.StartNew();
                var world = FallingBoxes.BuildBare(n);
                world.Step(Step);
                bareBuild[r] = clock.Elapsed.TotalMilliseconds;
                Collect();
                clock.Restart();
                for (var i = 1; i < Steps; i++)
                    world.Step(Step);
                bareSteps[r] = clock.Elapsed.TotalMilliseconds;
                world = null;

                using var runtime = FallingBoxes.NewRuntime();
                Collect();
                clock.Restart();
                FallingBoxes.Build(runtime, n);
                runtime.RunFrame(Step);
                runtimeBuild[r] = clock.Elapsed.TotalMilliseconds;
                Collect();
                clock.Restart();
                for (var i = 1; i < Steps; i++)
                    runtime.RunFrame(Step);
                runtimeSteps[r] = clock.Elapsed.TotalMilliseconds;
            }
            double bb = Median(bareBuild), rb = Median(runtimeBuild), bs = Median(bareSteps), rs = Median(runtimeSteps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n:N0} | {Ms(bb)} | {Ms(rb)} | {rb / bb:F2} | {Ms(bs)} | {Ms(rs)} | {rs / bs:F2} | {(rb + rs) / (bb + bs):F2} |"));
        }
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    private static string Ms(double ms) => ms >= 1000
        ? string.Create(CultureInfo.InvariantCulture, $"{ms / 1000:F2} s")
        : ms >= 1 ? string.Create(CultureInfo.InvariantCulture, $"{ms:F2} ms") : string.Create(CultureInfo.InvariantCulture, $"{ms * 1000:F0} μs");
}
