using System.Numerics;
using Engine.Data;
using Engine.Rendering.PixelArt;

namespace Engine.Rendering;

/// <summary>
/// A picture to draw in the world: one or more equally sized frames cut from a texture, with the pixels per
/// world unit that set its size and the pivot it is placed and turned by. Frames run left to right, then top
/// to bottom through the texture. A tile map uses a sprite as its tileset: tile id n draws frame n − 1.
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    private readonly int _columns;

    /// <summary>Makes a sprite of <paramref name="frameCount"/> frames of frameWidth × frameHeight pixels laid out in the texture.</summary>
    public Sprite(string name, Texture texture, int frameWidth, int frameHeight, int frameCount, float pixelsPerUnit, Vector2 pivot, float? frameRate = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameHeight);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}': pixels per unit must be above 0.");
        _columns = texture.Width / frameWidth;
        if (_columns == 0 || frameCount > _columns * (texture.Height / frameHeight))
            throw new ArgumentException($"Sprite '{name}': {frameCount} frames of {frameWidth} x {frameHeight} do not fit a {texture.Width} x {texture.Height} texture.");
        Name = name;
        Texture = texture;
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        FrameCount = frameCount;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        FrameRate = frameRate;
    }

    /// <summary>The sprite's name (the asset path it was loaded by, or its name in its file).</summary>
    public string Name { get; }

    /// <summary>The texture the frames are cut from.</summary>
    public Texture Texture { get; }

    /// <summary>Width of one frame in pixels.</summary>
    internal int FrameWidth { get; }

    /// <summary>Height of one frame in pixels.</summary>
    internal int FrameHeight { get; }

    /// <summary>How many frames the sprite has (at least one).</summary>
    public int FrameCount { get; }

    /// <summary>Pixels per world unit: a 16-pixel frame at 16 pixels per unit is one unit wide.</summary>
    internal float PixelsPerUnit { get; }

    /// <summary>The point the sprite is placed and turned by, as a fraction of the frame: x from the left, y from the bottom.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The frames per second an animation plays the frames at, or null when none is given.</summary>
    internal float? FrameRate { get; }

    /// <summary>The size of one frame in world units.</summary>
    public Vector2 Size => new(FrameWidth / PixelsPerUnit, FrameHeight / PixelsPerUnit);

    /// <summary>The pixel rectangle of a frame; indices outside the range wrap around.</summary>
    public SpriteRect GetFrameRect(int frame)
    {
        var f = ((frame % FrameCount) + FrameCount) % FrameCount;
        return new SpriteRect(f % _columns * FrameWidth, f / _columns * FrameHeight, FrameWidth, FrameHeight);
    }

    /// <summary>Makes a sprite of a parsed pixel sprite, its frames side by side in one texture.</summary>
    internal static Sprite FromPixelSprite(PixelSprite source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var count = source.Frames.Count;
        var stride = source.Width * 4;
        var pixels = new byte[stride * count * source.Height];
        for (var f = 0; f < count; f++)
            for (var y = 0; y < source.Height; y++)
                Buffer.BlockCopy(source.Frames[f], y * stride, pixels, (y * count + f) * stride, stride);
        var texture = new Texture(name ?? source.Name, source.Width * count, source.Height, pixels);
        return new Sprite(name ?? source.Name, texture, source.Width, source.Height, count, source.PixelsPerUnit, source.Pivot, source.FrameRate);
    }

    /// <summary>Makes a one-frame sprite of art drawn by code on a canvas.</summary>
    internal static Sprite FromCanvas(string name, PixelCanvas canvas, float pixelsPerUnit, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return new Sprite(name, new Texture(name, canvas.Width, canvas.Height, canvas.ToRgba()), canvas.Width, canvas.Height, 1, pixelsPerUnit, pivot);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
