namespace Engine;

/// <summary>
/// The order of one frame, written once: <see cref="Runtime.RunFrame"/> runs <see cref="Frame"/> phase by
/// phase, and each physics step runs <see cref="PhysicsStep"/>. Modules hook into phases
/// (<see cref="Runtime.OnPhase"/>); a phase's hooks run after the runtime's own work of that phase.
/// </summary>
internal static class FrameOrder
{
    // OnStart comes before the physics steps, so start positions are in place when bodies move; again
    // before each step and before the frame updates, for components made earlier in the same frame.
    private static readonly FramePhase[] FramePhases =
    [
        FramePhase.Devices,
        FramePhase.Input,
        FramePhase.Clocks,
        FramePhase.Start,
        FramePhase.PhysicsSteps,
        FramePhase.Start,
        FramePhase.Update,
        FramePhase.Routines,
        FramePhase.DelayedCalls,
        FramePhase.LateUpdate,
        FramePhase.Draw,
        FramePhase.EndOfFrame,
        FramePhase.Destroy,
        FramePhase.SceneLoad,
        FramePhase.FrameEnd,
    ];

    private static readonly FramePhase[] PhysicsStepPhases =
    [
        FramePhase.Start,
        FramePhase.PhysicsStep,
        FramePhase.Simulate,
        FramePhase.PhysicsStepRoutines,
    ];

    /// <summary>The phases of a frame in the order they run.</summary>
    public static IReadOnlyList<FramePhase> Frame => FramePhases;

    /// <summary>The phases of one physics step in the order they run.</summary>
    public static IReadOnlyList<FramePhase> PhysicsStep => PhysicsStepPhases;

    internal static FramePhase[] FrameArray => FramePhases;

    internal static FramePhase[] PhysicsStepArray => PhysicsStepPhases;
}
