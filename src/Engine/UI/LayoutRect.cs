using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle with its origin at the top left and y growing downwards (canvas units or pixels).</summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside the rectangle (left and top edges included, right and bottom excluded).</summary>
    internal bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>This rectangle with every coordinate multiplied by a factor (canvas units to pixels).</summary>
    public LayoutRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);
}
