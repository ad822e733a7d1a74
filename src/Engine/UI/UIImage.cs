using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture (the first frame of a sprite, stretched over its rectangle) or, with no sprite, a rectangle of its colour; it catches the pointer unless told not to.</summary>
public sealed class UIImage : UIElement
{
    /// <summary>The picture, tinted by the colour; none draws a plain rectangle.</summary>
    public Sprite? Sprite;

    /// <summary>How much of the rectangle is filled, from the left, from 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Whether the image hides the controls beneath it from the pointer.</summary>
    public bool RaycastTarget = true;

    /// <inheritdoc />
    public override bool IsRaycastTarget => RaycastTarget;
}
