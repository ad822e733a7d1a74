namespace Engine.Rendering;

/// <summary>
/// A full-screen effect: while this component is active and any float property of its material is not 0,
/// the backend draws the finished world through the material's shader (the glitch, for one).
/// </summary>
public sealed class ScreenEffect : Behaviour
{
    /// <summary>The material whose shader and properties the effect uses.</summary>
    public Material? Material;

    /// <summary>True when the effect should be drawn this frame.</summary>
    internal bool IsShowing => IsActiveAndEnabled && Material is not null && Material.AnyPropertyNonZero();
}
