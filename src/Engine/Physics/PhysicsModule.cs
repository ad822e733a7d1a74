namespace Engine.Physics;

/// <summary>
/// Attaches the 2D simulation to a runtime: a <see cref="PhysicsWorld"/> with the project's settings
/// (read with the runtime's settings, or the given ones), stepped in every physics step of the frame.
/// </summary>
public sealed class PhysicsModule(PhysicsSettings? settings = null) : IRuntimeModule
{
    /// <summary>The world, once attached.</summary>
    public PhysicsWorld World { get; private set; } = null!;

    /// <inheritdoc />
    public void Attach(Runtime runtime)
    {
        World = new PhysicsWorld(runtime, settings ?? runtime.Settings.Physics);
        runtime.OnPhase(FramePhase.Simulate, () => World.Step(runtime.Time.FixedDeltaTime));
        runtime.OnPhase(FramePhase.Destroy, World.Flush);
        runtime.SceneManager.SceneLoaded += _ => World.PrepareInactive();
    }
}
