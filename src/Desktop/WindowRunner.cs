using Engine.Hosting;
using Raylib_cs;

namespace Desktop;

/// <summary>Runs the game in a Raylib window: the main loop of input, frame, drawing and end of frame.</summary>
public static class WindowRunner
{
    public static int Run(HostOptions options, string content)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        runtime.Device.ScreenWidth = Raylib.GetScreenWidth();
        runtime.Device.ScreenHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) is > 0 and var h ? h : Raylib.GetScreenHeight();
        if (!session.Start())
        {
            Raylib.CloseWindow();
            return 1;
        }
        Raylib.SetTargetFPS(runtime.Time.TargetFrameRate);
        var screenshotTaken = false;
        while (!session.ShouldEnd && !Raylib.WindowShouldClose())
        {
            session.BeforeFrame();
            var delta = options.InputFile is not null ? 1f / 60f : Raylib.GetFrameTime();
            runtime.RunFrame(delta);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(8, 10, 18, 255));
            SceneCaption.Draw(runtime);
            if (options.ScreenshotFile is not null && !screenshotTaken && session.IsLastFrame)
                screenshotTaken = Screenshot.Save(options.ScreenshotFile, runtime.Log);
            Raylib.EndDrawing();
            runtime.FinishFrame();
            session.AfterFrame();
        }
        session.End();
        Raylib.CloseWindow();
        return options.ScreenshotFile is not null && !screenshotTaken ? 1 : 0;
    }
}
