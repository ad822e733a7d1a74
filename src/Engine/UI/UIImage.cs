using Engine.Animation;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture (one frame of a sprite, stretched over its rectangle) or, with no sprite, a rectangle of its colour;
/// it catches the pointer unless told not to. An animation state machine on its object can step it through the
/// frames of its clips' sprites, as it does a sprite renderer.
/// </summary>
public sealed class UIImage : UIElement, ISpriteAnimatable
{
    /// <summary>The picture, tinted by the colour; none draws a plain rectangle.</summary>
    public Sprite? Sprite;

    /// <summary>The frame of the sprite to draw (animations set it); wraps around the sprite's frame count.</summary>
    public int Frame;

    /// <summary>How much of the rectangle is filled, from the left, from 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Whether the image hides the controls beneath it from the pointer.</summary>
    public bool RaycastTarget = true;

    /// <inheritdoc />
    public override bool IsRaycastTarget => RaycastTarget;

    /// <summary>Shows a frame of a sprite asset named by its content path; a sprite that cannot be loaded keeps the current picture, with a warning.</summary>
    public void SetAnimatedSprite(string sprite, int frame)
    {
        if (Sprite?.Name != sprite)
        {
            try
            {
                Sprite = Runtime.Assets.Load<Sprite>(sprite);
            }
            catch (Data.SceneDataException e)
            {
                Runtime.Log.Warning($"UIImage on '{SceneObject.Path}': sprite '{sprite}': {e.Message}");
            }
        }
        Frame = frame;
    }
}
