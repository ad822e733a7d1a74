using Engine;

namespace Game.Comfort;

/// <summary>The game's comfort module: reads the comfort settings as the run starts, hands the engine its share, and times levels and runs every frame.</summary>
public sealed class ComfortModule : IRuntimeModule
{
    /// <inheritdoc/>
    public void Attach(Runtime runtime)
    {
        _ = PlayerComfort.Instance;
        var clock = new RunClock(runtime);
        RunClock.Instance = clock;
        runtime.OnPhase(FramePhase.FrameEnd, clock.Tick);
    }
}
