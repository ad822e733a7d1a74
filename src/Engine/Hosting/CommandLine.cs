using System.Globalization;

namespace Engine.Hosting;

/// <summary>Parses the game's command line; a bad option gives a clear message for the caller to print.</summary>
public static class CommandLine
{
    /// <summary>Every option with its argument and what it does, in the order the help shows them: the one source of the help text and of the README's table.</summary>
    public static IReadOnlyList<(string Option, string Meaning)> Options { get; } =
    [
        ("--help", "show the options and stop"),
        ("--version", "show the game's version and stop"),
        ("--headless", "no window and no sound device; needs no display"),
        ("--scene N|PATH", "start at build index N, or in a scene file such as scenes/gallery/ui (after the first scene's persistent objects are made)"),
        ("--frames N", "stop after N frames, quitting in an orderly way"),
        ("--seconds S", "stop after S seconds of play, quitting in an orderly way"),
        ("--input FILE", "play an input file"),
        ("--record FILE", "record your input (every control, the menus' too) into an input file"),
        ("--data-dir DIR", "where the save file, the settings and the log go (default: the user's data directory)"),
        ("--content DIR", "play another content folder (a mod or a test fixture)"),
        ("--seed N", "seed the random source"),
        ("--screenshot FILE", "save the last frame as PNG"),
        ("--trace FILE", "write a JSON-lines trace: scene loads, time scale, sounds, saves, log lines, watched objects, quit"),
        ("--watch NAME", "add an object's position and active flag to the trace every frame (repeatable)"),
        ("--windowed", "start in a window instead of full screen (at the stored resolution, never larger than the screen); F11 or Alt+Enter switches"),
        ("--physics-debug", "outline colliders"),
        ("--integer-scale", "scale the picture to the window by whole numbers only (crisp pixels, letterboxed), whatever the settings say"),
        ("--build-content", "rebuild the files the Tiled editor reads (tileset images, object types), then stop"),
        ("--verbose", "show every log line in the terminal, not only warnings and errors"),
    ];

    /// <summary>The usage text for a program name: every option of <see cref="Options"/>, its meaning wrapped beside it.</summary>
    public static string Usage(string program)
    {
        const int column = 22;
        const int width = 100;
        var sb = new System.Text.StringBuilder();
        sb.Append("Usage: ").Append(program).AppendLine(" [options]");
        foreach (var (option, meaning) in Options)
        {
            var line = new System.Text.StringBuilder("  " + option.PadRight(column - 3) + " ");
            foreach (var word in meaning.Split(' '))
            {
                if (line.Length + 1 + word.Length > width && line.Length > column)
                {
                    sb.AppendLine(line.ToString().TrimEnd());
                    line.Clear().Append(new string(' ', column));
                }
                else if (line.Length > column)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
            sb.AppendLine(line.ToString());
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The options as the README's Markdown table shows them.</summary>
    public static string MarkdownTable()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| option | meaning |");
        sb.AppendLine("| --- | --- |");
        foreach (var (option, meaning) in Options)
            sb.Append("| `").Append(option.Replace("|", "\\|")).Append("` | ").Append(meaning).AppendLine(" |");
        return sb.ToString();
    }

    /// <summary>Parses the arguments; returns null and an error message when they are not valid.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--windowed": o.Windowed = true; break;
                case "--physics-debug": o.PhysicsDebug = true; break;
                case "--integer-scale": o.IntegerScale = true; break;
                case "--build-content": o.BuildContent = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--scene":
                    var sceneArg = Value();
                    if (Int(sceneArg, 0) is { } scene)
                        o.Scene = scene;
                    else if (!string.IsNullOrWhiteSpace(sceneArg) && !sceneArg.StartsWith('-') && !char.IsDigit(sceneArg[0]))
                        o.ScenePath = sceneArg;
                    else { error = "--scene needs a build index (a whole number from 0) or a scene file under the content folder"; return null; }
                    break;
                case "--frames":
                    if (Int(Value(), 1) is not { } frames) { error = "--frames needs a whole number of frames from 1"; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (Int(Value(), int.MinValue) is not { } seed) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--seconds":
                    var s = Value();
                    if (s is null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                    {
                        error = "--seconds needs a number of seconds above 0";
                        return null;
                    }
                    o.Seconds = seconds;
                    break;
                case "--input": if ((o.InputFile = Value()) is null) { error = "--input needs a file"; return null; } break;
                case "--record": if ((o.RecordFile = Value()) is null) { error = "--record needs a file"; return null; } break;
                case "--data-dir": if (string.IsNullOrWhiteSpace(o.DataDirectory = Value())) { error = "--data-dir needs a folder"; return null; } break;
                case "--content": if ((o.ContentDirectory = Value()) is null) { error = "--content needs a directory"; return null; } break;
                case "--screenshot": if ((o.ScreenshotFile = Value()) is null) { error = "--screenshot needs a file"; return null; } break;
                case "--trace": if ((o.TraceFile = Value()) is null) { error = "--trace needs a file"; return null; } break;
                case "--watch":
                    var name = Value();
                    if (name is null) { error = "--watch needs an object name"; return null; }
                    o.Watch.Add(name);
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        if (o.InputFile is not null && !File.Exists(o.InputFile))
        {
            error = Directory.Exists(o.InputFile) ? $"input file '{o.InputFile}' is a folder, not a file" : $"input file '{o.InputFile}' does not exist";
            return null;
        }
        if (o.ContentDirectory is not null && !Directory.Exists(o.ContentDirectory))
        {
            error = $"content folder '{o.ContentDirectory}' does not exist";
            return null;
        }
        error = DataFolder(o.DataDirectory) ?? Distinct(o) ?? Writable("--trace", o.TraceFile) ?? Writable("--record", o.RecordFile) ?? Writable("--screenshot", o.ScreenshotFile)
            ?? (o.ScreenshotFile is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? $"--screenshot '{shot}': the screenshot is a PNG file, so its name ends in .png"
                : null);
        return error is null ? o : null;
    }

    // Writing a trace or a recording over the input file that plays (or one output over another) would
    // destroy the file being read: a slip easy to make when the names are typed from the shell's history.
    private static string? Distinct(HostOptions o)
    {
        var files = new List<(string Option, string Path, string Full)>();
        foreach (var (option, path) in new[] { ("--input", o.InputFile), ("--trace", o.TraceFile), ("--record", o.RecordFile), ("--screenshot", o.ScreenshotFile) })
        {
            if (path is null || Identity(path) is not { } full)
                continue;
            foreach (var other in files)
                if (other.Full == full)
                    return $"{option} '{path}' is the same file as {other.Option} '{other.Path}'";
            files.Add((option, path, full));
        }
        return null;
    }

    // The full path of a file, through a symbolic link to what it names; null for a name that is not valid.
    private static string? Identity(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            return File.Exists(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target ? target.FullName : full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The data folder is made when the game first saves; a file standing where it or a folder above it would
    // go could never hold the save, so that typing error is caught before the run rather than at every save.
    private static string? DataFolder(string? path)
    {
        if (path is null)
            return null;
        if (FullPath(path) is not { } full)
            return $"--data-dir '{path}' is not a valid folder name";
        for (var p = full; p is not null; p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p))
                return null;
            if (File.Exists(p))
                return p == full
                    ? $"--data-dir '{path}' is a file, not a folder"
                    : $"--data-dir '{path}': '{p}' is a file, not a folder";
        }
        return null;
    }

    // Output files are checked before the run, so a typing error in a folder name does not cost a whole
    // session (the screenshot is only written after it) or end in a stack trace.
    private static string? Writable(string option, string? path)
    {
        if (path is null)
            return null;
        if (FullPath(path) is not { } full)
            return $"{option} '{path}' is not a valid file name";
        if (Directory.Exists(full))
            return $"{option} '{path}' is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return $"{option} '{path}': the folder '{folder}' does not exist";
        var existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
                File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} '{path}' cannot be written: {e.Message}";
        }
        return null;
    }

    // The absolute form of a path from the command line, or null for a name the system cannot take.
    private static string? FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static int? Int(string? s, int min) =>
        s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min ? v : null;
}
