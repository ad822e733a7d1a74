using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built game as a separate process and collects what it printed.</summary>
public static class Glitchline
{
    /// <summary>The built game next to this test build (same configuration).</summary>
    public static string Executable
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "glitchline.dll");
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new FileNotFoundException("glitchline.dll was not built beside the tests");
        }
    }

    /// <summary>Runs a program to its end (at most two minutes) and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(string program, params string[] arguments) => Run(new Dictionary<string, string?>(), program, arguments);

    // xvfb-run -a takes the first display number from 99 up that looks free, so two runs started at once (in
    // this process or in another test run on the machine) can take the same one, and the second game dies in
    // the window library. Runs here go one at a time, each searching from a display number of its own.
    private static readonly object VirtualScreen = new();

    /// <summary>
    /// Runs a program with changed environment variables (null removes one) to its end and returns its exit
    /// code and output; runs under xvfb-run go one at a time, each on a display number unlikely to be taken.
    /// </summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?> environment, string program, params string[] arguments)
    {
        if (program != "xvfb-run")
            return RunNow(environment, program, arguments);
        string[] own = ["--server-num=" + Random.Shared.Next(100, 30000), .. arguments];
        lock (VirtualScreen)
            return RunNow(environment, program, own);
    }

    private static (int ExitCode, string Output) RunNow(IReadOnlyDictionary<string, string?> environment, string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new TimeoutException($"{program} did not finish within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
