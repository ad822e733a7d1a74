using Engine;
using Engine.Animation;

namespace Game.Mechanisms;

/// <summary>
/// Shows a pressure plate's state on its animation: the bool "Pressed" while something presses it (a
/// permanent plate stays pressed once it has been), and "Perma" for a permanent plate.
/// </summary>
public sealed class PlateLamp : Component
{
    /// <summary>The plate shown.</summary>
    public PressurePlate? plate;

    /// <summary>The animation that shows it.</summary>
    public AnimationStateMachine? animator;

    private bool latched;

    protected override void PhysicsStep()
    {
        var p = plate!;
        var down = p.ISDown();
        latched |= p.Perma && down;
        animator!.SetBool("Perma", p.Perma);
        animator.SetBool("Pressed", down || latched);
    }
}
