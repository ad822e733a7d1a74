using System.Numerics;

namespace Engine.Data.Tiled;

/// <summary>An axis-aligned rectangle in world units (one unit per tile, y growing upwards), given by its bottom-left corner and size.</summary>
internal readonly record struct WorldRect(float X, float Y, float Width, float Height)
{
    /// <summary>The x of the right edge.</summary>
    public float Right => X + Width;

    /// <summary>The y of the top edge.</summary>
    public float Top => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
