namespace Engine.Animation;

/// <summary>Attaches animation to a runtime: the loader of animation controllers from content/animations.</summary>
public sealed class AnimationModule : IRuntimeModule
{
    /// <inheritdoc />
    public void Attach(Runtime runtime) => AnimationController.Register(runtime.Assets, runtime.Content);
}
