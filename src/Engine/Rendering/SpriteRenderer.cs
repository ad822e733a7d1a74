using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws one frame of a sprite at its object's transform, optionally mirrored, tinted by its colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite to draw; nothing is drawn while it is null.</summary>
    public Sprite? Sprite;

    /// <summary>The frame of the sprite to draw (animations set it); wraps around the sprite's frame count.</summary>
    public int Frame;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX;

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY;

    /// <summary>
    /// The local rectangle the sprite covers, before the transform: the pivot at the origin, mirrored
    /// about it by the flips. Empty (zero size) without a sprite.
    /// </summary>
    internal void GetLocalRect(out Vector2 min, out Vector2 max)
    {
        if (Sprite is null)
        {
            min = max = Vector2.Zero;
            return;
        }
        var size = Sprite.Size;
        var left = -Sprite.Pivot.X * size.X;
        var bottom = -Sprite.Pivot.Y * size.Y;
        min = new Vector2(left, bottom);
        max = new Vector2(left + size.X, bottom + size.Y);
        if (FlipX)
            (min.X, max.X) = (-max.X, -min.X);
        if (FlipY)
            (min.Y, max.Y) = (-max.Y, -min.Y);
    }

    /// <summary>The world box of the drawn frame, after pivot, flip, scale, rotation and position; a point at the object without a sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null)
                return new Bounds(Transform.Position, Vector3.Zero);
            GetLocalRect(out var min, out var max);
            return WorldBoundsOf(min, max);
        }
    }
}
