namespace Engine.UI;

/// <summary>Where a canvas draws: over the whole screen, or as a flat rectangle in the world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Scaled from the reference resolution to the screen and drawn over the world.</summary>
    ScreenSpace,

    /// <summary>A rectangle of canvas units placed at the canvas object in the world, drawn in its sorting layer.</summary>
    WorldSpace,
}
