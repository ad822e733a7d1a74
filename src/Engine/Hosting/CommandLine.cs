using System.Globalization;

namespace Engine.Hosting;

/// <summary>Parses the game's command line; a bad option gives a clear message for the caller to print.</summary>
public static class CommandLine
{
    /// <summary>The usage text for a program name.</summary>
    public static string Usage(string program) => UsageText.Replace("PROGRAM", program, StringComparison.Ordinal);

    private const string UsageText = """
        Usage: PROGRAM [options]
          --headless          run without a window or sound device
          --scene N|PATH      start at build index N, or in a scene file such as scenes/gallery/ui
                              (after the first scene's persistent objects are made)
          --frames N          stop after N frames, quitting in an orderly way
          --seconds S         stop after S seconds of play
          --input FILE        play an input file
          --record FILE       record the player's input into FILE
          --data-dir DIR      where the save file and log go (default: the user's data directory)
          --content DIR       play another content folder
          --seed N            seed the random source
          --screenshot FILE   save the last frame as a PNG
          --trace FILE        write a JSON-lines trace of the run
          --watch NAME        add an object's position and active flag to the trace (repeatable)
          --windowed          keep a window
          --physics-debug     outline colliders
          --integer-scale     scale the picture by whole numbers only
          --build-content     rebuild the files the Tiled editor reads (tileset images, object types), then stop
          --verbose           show every log line in the terminal, not only warnings and errors
          --help              show this text
        """;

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
                case "--scene":
                    var sceneArg = Value();
                    if (Int(sceneArg, 0) is { } scene)
                        o.Scene = scene;
                    else if (sceneArg is not null && !sceneArg.StartsWith('-') && !char.IsDigit(sceneArg[0]))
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
                case "--data-dir": if ((o.DataDirectory = Value()) is null) { error = "--data-dir needs a directory"; return null; } break;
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
            error = $"input file '{o.InputFile}' does not exist";
            return null;
        }
        if (o.ContentDirectory is not null && !Directory.Exists(o.ContentDirectory))
        {
            error = $"content folder '{o.ContentDirectory}' does not exist";
            return null;
        }
        error = Writable("--trace", o.TraceFile) ?? Writable("--record", o.RecordFile) ?? Writable("--screenshot", o.ScreenshotFile);
        return error is null ? o : null;
    }

    // Output files are checked before the run, so a typing error in a folder name does not cost a whole
    // session (the screenshot is only written after it) or end in a stack trace.
    private static string? Writable(string option, string? path)
    {
        if (path is null)
            return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{path}' is not a valid file name";
        }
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

    private static int? Int(string? s, int min) =>
        s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min ? v : null;
}
