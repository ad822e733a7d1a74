using Engine.Hosting;
using Raylib_cs;

namespace Desktop;

/// <summary>Runs the game in a Raylib window: the main loop of input, frame, drawing and end of frame.</summary>
public static class WindowRunner
{
    public static int Run(HostOptions options, string content)
    {
        Rendering.RaylibLog.Start();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Glitchline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("glitchline: no window could be opened (is there a display?); try --headless");
            return 1;
        }
        // Escape belongs to the game (pause menu), never to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var session = new Session(options, content, new[] { Game.GameAssembly.Assembly });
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
        // A played input file owns the virtual input; the devices would overwrite it every frame.
        var devices = options.InputFile is null ? Desktop.Input.DesktopInput.Create(runtime) : null;
        var screenshotTaken = false;
        while (!session.ShouldEnd && !Raylib.WindowShouldClose())
        {
            devices?.Poll(runtime.Input);
            session.BeforeFrame();
            var delta = options.InputFile is not null ? 1f / 60f : Raylib.GetFrameTime();
            runtime.RunFrame(delta);
            windowMode.Update(runtime.Input.Pointer.Held);
            audio.Update();
            Raylib.BeginDrawing();
            renderer.Draw();
            if (options.ScreenshotFile is not null && !screenshotTaken && session.IsLastFrame)
                screenshotTaken = Screenshot.Save(options.ScreenshotFile, runtime.Log);
            Raylib.EndDrawing();
            runtime.FinishFrame();
            session.AfterFrame();
        }
        session.End();
        renderer.Dispose();
        Rendering.RaylibLog.Detach();
        Raylib.CloseWindow();
        return options.ScreenshotFile is not null && !screenshotTaken ? 1 : 0;
    }
}
