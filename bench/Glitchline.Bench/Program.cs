using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Glitchline.Bench -- --filter '*'
// dotnet run -c Release --project bench/Glitchline.Bench -- ratio [ROUNDS] [BOXES ...]
if (args is ["ratio", .. var rest])
    Glitchline.Bench.PhysicsRatio.Run(rest);
else
    BenchmarkSwitcher.FromAssembly(typeof(Glitchline.Bench.FrameBenchmarks).Assembly).Run(args);
