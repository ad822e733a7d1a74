using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>
/// The whole game process from its start until it has drawn (headless: run) the first frame of the main
/// menu and quit: `glitchline --headless --frames 1`. "build" is the Release build as `dotnet build`
/// makes it, "publish" the ReadyToRun build of `dotnet publish src/Desktop -c Release` (measured when it
/// is there). A first start has an empty data directory; a later one has the save file and the music cache.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 20)]
public class ProcessStartupBenchmarks
{
    private BenchData _later = null!;
    private BenchData? _first;

    /// <summary>Which build of the game runs.</summary>
    [ParamsSource(nameof(Builds))]
    public string Build = "";

    /// <summary>"first" or "later" start.</summary>
    [Params("first", "later")]
    public string Start = "";

    /// <summary>The builds found beside the source tree.</summary>
    public static IEnumerable<string> Builds() => Executables().Keys;

    private static Dictionary<string, string> Executables()
    {
        var bin = Path.Combine(Path.GetDirectoryName(SourceContent.Root)!, "src", "Desktop", "bin", "Release", "net10.0");
        var name = OperatingSystem.IsWindows() ? "glitchline.exe" : "glitchline";
        var found = new Dictionary<string, string>();
        if (File.Exists(Path.Combine(bin, name)))
            found["build"] = Path.Combine(bin, name);
        var published = Directory.Exists(bin)
            ? Directory.GetDirectories(bin).Select(d => Path.Combine(d, "publish", name)).FirstOrDefault(File.Exists)
            : null;
        if (published is not null)
            found["publish"] = published;
        if (found.Count == 0)
            throw new FileNotFoundException($"no {name} under {bin}: build src/Desktop in Release first");
        return found;
    }

    [GlobalSetup]
    public void Setup()
    {
        _later = BenchData.Primed();
        // One run writes the save file and the settings a later start finds.
        Run(_later.Path);
    }

    [IterationSetup]
    public void NewDataDirectory()
    {
        // BenchmarkDotNet may set an iteration up twice without a cleanup in between (its JIT stage).
        RemoveDataDirectory();
        if (Start == "first")
            _first = BenchData.Empty();
    }

    [IterationCleanup]
    public void RemoveDataDirectory()
    {
        _first?.Dispose();
        _first = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RemoveDataDirectory();
        _later.Dispose();
    }

    [Benchmark]
    public int ToFirstFrame() => Run(Start == "first" ? _first!.Path : _later.Path);

    private int Run(string dataDirectory)
    {
        var start = new ProcessStartInfo(Executables()[Build]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--headless", "--frames", "1", "--data-dir", dataDirectory, "--content", SourceContent.Root })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"glitchline exited with {process.ExitCode}:\n{output.Result}");
        return process.ExitCode;
    }
}
