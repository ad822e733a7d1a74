using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout of a screen control inside its parent's rectangle, in canvas units with y growing downwards:
/// the anchors are fractions of the parent's rectangle (0,0 its top left, 1,1 its bottom right), the pivot a
/// fraction of this rectangle. Where the two anchors of an axis meet, <see cref="Size"/> is the size on that
/// axis; where they differ, the size is the anchored span plus <see cref="Size"/>. The pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor point blended by the pivot. An object without a UIRect fills
/// its parent's rectangle.
/// </summary>
public sealed class UIRect : Component, Animation.IAnimatable
{
    /// <summary>Animations set "anchoredPosition.x", "anchoredPosition.y", "size.x" and "size.y" (canvas units).</summary>
    public void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "anchoredPosition.x": AnchoredPosition = AnchoredPosition with { X = value }; break;
            case "anchoredPosition.y": AnchoredPosition = AnchoredPosition with { Y = value }; break;
            case "size.x": Size = Size with { X = value }; break;
            case "size.y": Size = Size with { Y = value }; break;
        }
    }

    /// <summary>Lower anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (positive y moves down).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size in canvas units, or the amount added to the anchored span where the anchors differ.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>This control's rectangle inside a parent rectangle, in the parent's units.</summary>
    internal LayoutRect Resolve(LayoutRect parent)
    {
        var (x, w) = Axis(parent.X, parent.Width, AnchorMin.X, AnchorMax.X, Pivot.X, AnchoredPosition.X, Size.X);
        var (y, h) = Axis(parent.Y, parent.Height, AnchorMin.Y, AnchorMax.Y, Pivot.Y, AnchoredPosition.Y, Size.Y);
        return new LayoutRect(x, y, w, h);
    }

    private static (float Start, float Length) Axis(float parentStart, float parentLength, float min, float max, float pivot, float offset, float size)
    {
        var a = parentStart + min * parentLength;
        var b = parentStart + max * parentLength;
        var length = b - a + size;
        var pivotAt = a + (b - a) * pivot + offset;
        return (pivotAt - pivot * length, length);
    }
}
