namespace Engine.Data.Tiled;

/// <summary>A layer showing a single image, such as a backdrop.</summary>
internal sealed class TiledImageLayer : TiledLayer
{
    /// <summary>The image, or null when the layer has none set.</summary>
    public TiledImage? Image { get; init; }

    /// <summary>Whether the image repeats horizontally.</summary>
    public bool RepeatX { get; init; }

    /// <summary>Whether the image repeats vertically.</summary>
    public bool RepeatY { get; init; }
}
