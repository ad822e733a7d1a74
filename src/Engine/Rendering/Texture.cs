namespace Engine.Rendering;

/// <summary>An image of RGBA8 pixels, row 0 at the top, that a backend uploads once and draws sprites from.</summary>
public sealed class Texture
{
    /// <summary>Makes a texture over pixel bytes (width × height × 4), which it keeps without copying.</summary>
    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)width * height * 4)
            throw new ArgumentException($"Texture '{name}': {pixels.Length} bytes is not {width} x {height} x 4.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The name the texture was made under, for messages.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels as RGBA8 bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }
}
