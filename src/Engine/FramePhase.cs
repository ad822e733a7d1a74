namespace Engine;

/// <summary>One phase of a frame; <see cref="FrameOrder"/> lists the phases in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The raw input is fed: the input devices, or a played input file, and the recorder (module hooks only).</summary>
    Devices,

    /// <summary>The virtual input turns the raw values into this frame's state: went down, held, went up.</summary>
    Input,

    /// <summary>The frame's time is taken: the real delta the host measured, and the game delta (capped, scaled).</summary>
    Clocks,

    /// <summary><see cref="Component.OnStart"/> of the components that have not started.</summary>
    Start,

    /// <summary>Zero or more physics steps, each running the phases of <see cref="FrameOrder.PhysicsStep"/>.</summary>
    PhysicsSteps,

    /// <summary><see cref="Component.PhysicsStep"/> of every active component.</summary>
    PhysicsStep,

    /// <summary>The simulation steps (module hooks only): transforms written by code go to the bodies, the world steps, bodies write back, contact callbacks run.</summary>
    Simulate,

    /// <summary>Routines waiting for the physics step resume.</summary>
    PhysicsStepRoutines,

    /// <summary><see cref="Component.Update"/> of every active component.</summary>
    Update,

    /// <summary>Routines whose waits are over resume: the next frame, seconds of game or real time, another routine's end.</summary>
    Routines,

    /// <summary>Delayed calls that are due run, earliest first.</summary>
    DelayedCalls,

    /// <summary><see cref="Component.LateUpdate"/> of every active component.</summary>
    LateUpdate,

    /// <summary>The backend draws the frame and plays its sound (module hooks only).</summary>
    Draw,

    /// <summary>Routines waiting for the end of the frame resume, and the frame is counted.</summary>
    EndOfFrame,

    /// <summary>Objects and components marked for destruction go.</summary>
    Destroy,

    /// <summary>A requested scene load replaces the scene.</summary>
    SceneLoad,

    /// <summary>The frame is over (module hooks only): the trace of watched objects.</summary>
    FrameEnd,
}
