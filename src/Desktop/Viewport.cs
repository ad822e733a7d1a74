using System.Numerics;

namespace Desktop;

/// <summary>
/// Where the game's picture sits in the window. The game draws at its logical size (the screen size the
/// runtime's Device reports); the picture is scaled to fit the window and letterboxed. Input devices map
/// window pixels back to logical pixels through here.
/// </summary>
public static class Viewport
{
    /// <summary>Width of the game's picture in logical pixels.</summary>
    public static int LogicalWidth { get; private set; } = 1280;

    /// <summary>Height of the game's picture in logical pixels.</summary>
    public static int LogicalHeight { get; private set; } = 720;

    /// <summary>Window pixels per logical pixel.</summary>
    public static float Scale { get; private set; } = 1f;

    /// <summary>Window position of the picture's top-left corner.</summary>
    public static Vector2 Offset { get; private set; }

    /// <summary>Fits a picture of the logical size into a window, optionally at a whole-number scale.</summary>
    public static void Fit(int logicalWidth, int logicalHeight, int windowWidth, int windowHeight, bool wholeNumberScale)
    {
        LogicalWidth = Math.Max(1, logicalWidth);
        LogicalHeight = Math.Max(1, logicalHeight);
        var scale = MathF.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        if (wholeNumberScale && scale >= 1f)
            scale = MathF.Floor(scale);
        Scale = scale > 0f ? scale : 1f;
        Offset = new Vector2(
            MathF.Floor((windowWidth - LogicalWidth * Scale) / 2f),
            MathF.Floor((windowHeight - LogicalHeight * Scale) / 2f));
    }

    /// <summary>Turns a window position (mouse, touch) into a logical screen position, y down.</summary>
    public static Vector2 WindowToLogical(Vector2 window) => (window - Offset) / Scale;
}
