using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>An X server of a test's own (Xvfb on a free-looking display number) with a data folder beside it; both go when it is disposed.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(int display, Process server, string dataDirectory)
    {
        Display = display;
        _server = server;
        DataDirectory = dataDirectory;
    }

    /// <summary>The display number (":N").</summary>
    public int Display { get; }

    /// <summary>The name to open it by, ":N".</summary>
    public string Name => ":" + Display;

    /// <summary>A data folder of the test's own for the game it starts.</summary>
    public string DataDirectory { get; }

    /// <summary>Starts a screen of a size such as "1280x720" and waits until it takes connections.</summary>
    public static VirtualScreen Start(string size)
    {
        var display = Random.Shared.Next(200, 30000);
        var dir = Path.Combine(Path.GetTempPath(), "glitchline-screen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = Process.Start(new ProcessStartInfo("Xvfb", [":" + display, "-screen", "0", size + "x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var screen = new VirtualScreen(display, server, dir);
        var socket = $"/tmp/.X11-unix/X{display}";
        for (var i = 0; i < 100 && !File.Exists(socket); i++)
            Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            screen.Dispose();
            Assert.Fail("the virtual screen did not start");
        }
        return screen;
    }

    /// <summary>Starts the game on this screen with its output read (and dropped); the caller ends it.</summary>
    public Process StartGame(IEnumerable<string> arguments, Action<string>? errorLine = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        start.ArgumentList.Add(Glitchline.Executable);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } l) errorLine?.Invoke(l); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
