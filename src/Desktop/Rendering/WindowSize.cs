namespace Desktop.Rendering;

/// <summary>The size a window takes for a picture: the picture's own size, shrunk in proportion where the screen is smaller.</summary>
public static class WindowSize
{
    /// <summary>The largest window no bigger than the picture and no bigger than the screen, of the picture's shape; an unknown screen (0) limits nothing.</summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (width <= 0 || height <= 0)
            return (width, height);
        var scale = 1f;
        if (screenWidth > 0)
            scale = MathF.Min(scale, screenWidth / (float)width);
        if (screenHeight > 0)
            scale = MathF.Min(scale, screenHeight / (float)height);
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
