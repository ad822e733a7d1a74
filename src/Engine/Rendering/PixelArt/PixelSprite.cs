using System.Numerics;

namespace Engine.Rendering.PixelArt;

/// <summary>A sprite made of pixels: one or more equally sized RGBA8 frames with the size and pivot needed to place it in the world.</summary>
internal sealed class PixelSprite
{
    /// <summary>Makes a sprite, checking that every frame holds exactly width × height × 4 bytes.</summary>
    public PixelSprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, IReadOnlyList<byte[]> frames, float? frameRate = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Sprite '{name}': pixels per unit must be a positive number.");
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, $"Sprite '{name}': the pivot must be finite.");
        if (frameRate is { } rate && (!(rate > 0) || !float.IsFinite(rate)))
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Sprite '{name}': the frame rate must be a positive number.");
        if (frames.Count == 0)
            throw new ArgumentException($"Sprite '{name}' has no frames.", nameof(frames));
        var size = (long)width * height * 4;
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i] is null || frames[i].Length != size)
                throw new ArgumentException($"Sprite '{name}': frame {i} holds {frames[i]?.Length ?? 0} bytes, not {size} ({width} x {height} x 4).", nameof(frames));
        }

        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        Frames = frames;
        FrameRate = frameRate;
    }

    /// <summary>The name other content refers to the sprite by.</summary>
    public string Name { get; }

    /// <summary>The width of every frame in pixels.</summary>
    public int Width { get; }

    /// <summary>The height of every frame in pixels.</summary>
    public int Height { get; }

    /// <summary>How many pixels make one world unit, which sets the sprite's size in the world.</summary>
    internal float PixelsPerUnit { get; }

    /// <summary>The point the sprite is placed and turned by, as a fraction of its size: x from the left edge, y from the bottom edge.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The frames as RGBA8 bytes, Width × Height × 4 each, row 0 at the top.</summary>
    public IReadOnlyList<byte[]> Frames { get; }

    /// <summary>The frames per second an animation plays the frames at, or null when the sprite gives none.</summary>
    internal float? FrameRate { get; }
}
