using Engine;
using Engine.Animation;

namespace Game.State;

/// <summary>The screen transition of a scene: its state machine's trigger "End" plays the covering animation.</summary>
public sealed class Transition : Component
{
    private static readonly PerRuntime<Transition?> CurrentInstance = new();

    /// <summary>The transition of the latest scene that had one.</summary>
    public static Transition? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    private AnimationStateMachine? animator;

    protected override void OnCreate()
    {
        Instance = this;
        animator = GetComponent<AnimationStateMachine>();
    }

    /// <summary>Plays the covering animation.</summary>
    public void StartTransition() => animator!.SetTrigger("End");

    /// <summary>Plays the covering animation of the current scene's transition, if it has one.</summary>
    public static void StartCurrent()
    {
        // A scene without a transition still loads its next scene, only without the cover; the last scene's
        // transition may still be in Instance, gone with its scene.
        if (Instance is { IsDestroyed: false } transition)
            transition.StartTransition();
    }
}
