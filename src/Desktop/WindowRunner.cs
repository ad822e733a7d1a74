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
        using var signals = StopSignals.Attach(session);
        var runtime = session.Runtime;
        runtime.Device.LinkOpener = SystemBrowser.Open;
        Rendering.RaylibLog.Attach(runtime.Log);
        // The game draws at its logical resolution; the window only scales the picture.
        runtime.Device.ScreenWidth = 1280;
        runtime.Device.ScreenHeight = 720;
        var monitor = Raylib.GetCurrentMonitor();
        if (Raylib.GetMonitorWidth(monitor) > 0 && Raylib.GetMonitorHeight(monitor) > 0)
            (runtime.Device.DisplayWidth, runtime.Device.DisplayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var comfort = Game.Comfort.PlayerComfort.Instance;
        var windowMode = new Rendering.WindowMode(runtime.Device, runtime.Log, options.Windowed, comfort.Settings.fullScreen,
            (comfort.Settings.windowWidth, comfort.Settings.windowHeight), (full, width, height) =>
            {
                var s = comfort.Settings;
                if ((s.fullScreen, s.windowWidth, s.windowHeight) == (full, width, height))
                    return;
                (s.fullScreen, s.windowWidth, s.windowHeight) = (full, width, height);
                comfort.Save();
            });
        runtime.Device.ResolutionRequested += windowMode.Request;
        // The settings panel's full-screen switch; other changes of the settings leave the window alone.
        comfort.Changed += () =>
        {
            if (comfort.Settings.fullScreen != windowMode.FullScreen)
                windowMode.SetFullScreen(comfort.Settings.fullScreen);
        };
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
            DrawInterface = Ui.UiRenderer.Draw,
            DrawWorldInterface = Ui.UiRenderer.DrawWorldCanvases,
        };
        using var audio = new Audio.AudioOutput(runtime);
        var devices = Input.DesktopInput.Create(runtime);
        // After a played input file's last line its held controls stay as the file left them (so a replay
        // still ends as it did headless) until a person picks up a device; from then on the devices drive.
        var devicesTookOver = options.InputFile is null;
        session.PollDevices = input =>
        {
            if (!devicesTookOver && !(devicesTookOver = devices.InUse()))
                return;
            devices.Poll(input);
        };
        runtime.OnPhase(FramePhase.Devices, () =>
        {
            // The focus is no line of an input file: a run that plays or records one keeps it, so a switch to
            // another program does not pause a level that the file's replay would leave running.
            runtime.Device.Focused = options.ReplaysInput || Raylib.IsWindowFocused();
            if (Input.DesktopInput.FullScreenKeyPressed())
                windowMode.Toggle();
        });
        var screenshotTaken = false;
        runtime.OnPhase(FramePhase.Draw, () =>
        {
            renderer.WholeNumberScale = options.IntegerScale || comfort.Settings.integerScale;
            windowMode.Update(runtime.Input.Pointer.Held);
            audio.Update();
            Raylib.BeginDrawing();
            renderer.Draw();
            if (options.ScreenshotFile is not null && !screenshotTaken && session.IsLastFrame)
                screenshotTaken = Screenshot.Save(options.ScreenshotFile, runtime.Log);
            Raylib.EndDrawing();
        });
        // Real time is what the monotonic clock measured between frames, stalls included. A run that plays an
        // input file keeps the file's frame step after its last line too, so the replay stays exact to the end;
        // a run that records one keeps it as well, or the file would replay on other steps than it was made on.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!session.ShouldEnd && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed;
            var measured = (float)(now - last).TotalSeconds;
            last = now;
            runtime.RunFrame(options.ReplaysInput ? ReplayStep : measured);
        }
        windowMode.Remember();
        session.End();
        renderer.Dispose();
        Rendering.RaylibLog.Detach();
        Raylib.CloseWindow();
        return (options.ScreenshotFile is not null && !screenshotTaken) || session.OutputFailed ? 1 : 0;
    }
}
