namespace Engine.Data.Tiled;

/// <summary>Per-tile data of a tileset: its class and custom properties, and its own image in image-collection tilesets.</summary>
internal sealed class TiledTile
{
    /// <summary>The tile's id local to its tileset.</summary>
    public required int Id { get; init; }

    /// <summary>The tile's class (written as "type" or "class" depending on the Tiled version), or "".</summary>
    public string Class { get; init; } = "";

    /// <summary>The tile's custom properties.</summary>
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>The tile's own image when the tileset is a collection of images, otherwise null.</summary>
    public TiledImage? Image { get; init; }
}
