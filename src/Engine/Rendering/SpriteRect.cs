namespace Engine.Rendering;

/// <summary>A rectangle of a texture in pixels, its top-left corner at (X, Y), y down.</summary>
public readonly record struct SpriteRect(int X, int Y, int Width, int Height);
