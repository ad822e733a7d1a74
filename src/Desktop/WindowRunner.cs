using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop;

/// <summary>Runs the game in a Raylib window: the devices feed the input, and the window draws and plays each frame.</summary>
public static class WindowRunner
{
    // An input file replays exactly only at the frame step it was written for.
    private const float ReplayStep = 1f / 60f;

    public static int Run(GameDefinition game, HostOptions options, string content)
    {
        Rendering.RaylibLog.Start();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, game.Name);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{game.FileName}: no window could be opened; try --headless");
            return 1;
        }
        // Escape belongs to the game (pause menu), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var session = new Session(game, options, content);
        var runtime = session.Runtime;
        Rendering.RaylibLog.Attach(runtime.Log);
        // The game draws at its logical resolution; the window only scales the picture.
        runtime.Device.ScreenWidth = 1280;
        runtime.Device.ScreenHeight = 720;
        var monitor = Raylib.GetCurrentMonitor();
        if (Raylib.GetMonitorWidth(monitor) > 0 && Raylib.GetMonitorHeight(monitor) > 0)
            (runtime.Device.DisplayWidth, runtime.Device.DisplayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var windowMode = new Rendering.WindowMode(runtime.Device, runtime.Log, options.Windowed);
        runtime.Device.ResolutionRequested += windowMode.Request;
        if (!session.Start())
        {
            Raylib.CloseWindow();
            return 1;
        }
        // The stored settings, asked for while the first scene was made, take effect before the first frame.
        windowMode.Update(pointerHeld: false);
        Raylib.SetTargetFPS(runtime.Time.TargetFrameRate);
        var renderer = new Rendering.FrameRenderer(runtime)
        {
            PhysicsDebug = options.PhysicsDebug,
            WholeNumberScale = options.IntegerScale,
            DrawInterface = Ui.UiRenderer.Draw,
            DrawWorldInterface = Ui.UiRenderer.DrawWorldCanvases,
        };
        using var audio = new Audio.AudioOutput(runtime);
        session.PollDevices = Input.DesktopInput.Create(runtime).Poll;
        var screenshotTaken = false;
        runtime.OnPhase(FramePhase.Draw, () =>
        {
            windowMode.Update(runtime.Input.Pointer.Held);
            audio.Update();
            Raylib.BeginDrawing();
            renderer.Draw();
            if (options.ScreenshotFile is not null && !screenshotTaken && session.IsLastFrame)
                screenshotTaken = Screenshot.Save(options.ScreenshotFile, runtime.Log);
            Raylib.EndDrawing();
        });
        // Real time is what the monotonic clock measured between frames, stalls included.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!session.ShouldEnd && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed;
            var measured = (float)(now - last).TotalSeconds;
            last = now;
            runtime.RunFrame(session.PlaysInputFile ? ReplayStep : measured);
        }
        session.End();
        renderer.Dispose();
        Rendering.RaylibLog.Detach();
        Raylib.CloseWindow();
        return options.ScreenshotFile is not null && !screenshotTaken ? 1 : 0;
    }
}
