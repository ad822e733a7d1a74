namespace Engine;

/// <summary>
/// The simulation that a physics step advances. The runtime calls it after the components' physics step
/// callbacks; it pushes transforms written by code to its bodies, steps, writes the bodies back and then
/// dispatches the contacts it collected, never changing its world while the step runs.
/// </summary>
public interface IPhysicsModule
{
    /// <summary>Advances the simulation by one step of game time and dispatches its contact callbacks.</summary>
    void Step(float deltaTime);

    /// <summary>Forgets the colliders and bodies of destroyed components; called at the end of the frame.</summary>
    void Flush();
}
