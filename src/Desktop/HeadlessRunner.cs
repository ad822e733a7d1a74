using Engine.Hosting;

namespace Desktop;

/// <summary>Runs the game with no window or sound device at a fixed frame step of 1/60 s.</summary>
public static class HeadlessRunner
{
    private const float FrameStep = 1f / 60f;

    public static int Run(GameDefinition game, HostOptions options, string content)
    {
        using var session = new Session(game, options, content);
        using var signals = StopSignals.Attach(session);
        if (!session.Start())
            return 1;
        var runtime = session.Runtime;
        // Without a limit a headless run would never end; stop it after its input file, or a minute.
        var limit = options.Frames is null && options.Seconds is null
            ? Math.Max(3600, (session.Script?.LastFrame ?? 0) + 600)
            : int.MaxValue;
        while (!session.ShouldEnd && runtime.Time.FrameCount < limit)
            runtime.RunFrame(FrameStep);
        if (options.ScreenshotFile is not null)
            runtime.Log.Warning("--screenshot needs a window; no screenshot is taken with --headless.");
        session.End();
        return session.OutputFailed ? 1 : 0;
    }
}
