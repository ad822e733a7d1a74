using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Glitchline.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Glitchline.Bench.FrameBenchmarks).Assembly).Run(args);
