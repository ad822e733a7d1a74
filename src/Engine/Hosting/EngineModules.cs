namespace Engine.Hosting;

/// <summary>The engine's own modules, as every host attaches them.</summary>
public static class EngineModules
{
    /// <summary>Attaches physics, audio, animation and rendering to a runtime.</summary>
    public static void AttachAll(Runtime runtime)
    {
        runtime.AddModule(new Physics.PhysicsModule());
        runtime.AddModule(new Audio.AudioModule());
        runtime.AddModule(new Animation.AnimationModule());
        runtime.AddModule(new Rendering.RenderingModule());
    }
}
