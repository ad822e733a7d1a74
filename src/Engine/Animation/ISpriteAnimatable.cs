namespace Engine.Animation;

/// <summary>A component that shows the sprite frames an animation clip steps through (a sprite renderer).</summary>
internal interface ISpriteAnimatable
{
    /// <summary>Shows a frame of a sprite asset, named by its content path.</summary>
    void SetAnimatedSprite(string sprite, int frame);
}
