namespace Engine;

/// <summary>
/// A subsystem that a host adds to a runtime (physics, audio, animation, rendering, a backend's devices
/// and drawing): it registers its asset loaders and settings and hooks into the frame phases it needs.
/// </summary>
public interface IRuntimeModule
{
    /// <summary>Called once, when the module is added to a runtime, before any scene loads.</summary>
    void Attach(Runtime runtime);
}
