namespace Engine.Rendering;

/// <summary>Attaches the rendering model to a runtime: the loaders of sprites (pixel art) and materials.</summary>
public sealed class RenderingModule : IRuntimeModule
{
    /// <inheritdoc />
    public void Attach(Runtime runtime) => RenderingAssets.Register(runtime);
}
