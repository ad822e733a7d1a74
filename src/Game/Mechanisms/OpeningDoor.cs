using Engine;
using Engine.Animation;
using Engine.Data;

namespace Game.Mechanisms;

/// <summary>A door driven by the bool "IsOpen" of its animation; a lock, if it has one, must allow the opening.</summary>
public sealed class OpeningDoor : Component
{
    /// <summary>Set by plates when they open the door and cleared when they close it; code only.</summary>
    [NotSceneData]
    public bool shouldOpen;

    /// <summary>The lock consulted before opening; none lets every plate open the door.</summary>
    public MultipleEntries? Lock;

    /// <summary>The door's own animation state machine.</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    protected override void OnCreate() => animator = GetComponent<AnimationStateMachine>();

    /// <summary>Opens the door, unless its lock still waits for a plate.</summary>
    public void OpenSesame()
    {
        if (Lock is null || Lock.CanOpen)
            animator!.SetBool("IsOpen", true);
    }

    /// <summary>Closes the door, whatever the lock says.</summary>
    public void CloseSesame() => animator!.SetBool("IsOpen", false);
}
