namespace Engine.Data.Tiled;

/// <summary>
/// A layer of a map. Group layers are flattened away: each layer carries the names of its enclosing groups, its visibility,
/// opacity, offset and parallax combined with theirs, and their properties beneath its own.
/// </summary>
internal abstract class TiledLayer
{
    /// <summary>The layer id (0 when the file gives none).</summary>
    public int Id { get; internal set; }

    /// <summary>The layer name.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The layer's class, or "".</summary>
    public string Class { get; internal set; } = "";

    /// <summary>Names of the enclosing group layers, outermost first; empty at the top level.</summary>
    public IReadOnlyList<string> GroupPath { get; internal set; } = [];

    /// <summary>Whether the layer and all its enclosing groups are visible.</summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>The opacity multiplied with that of the enclosing groups, 0 to 1.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>The horizontal draw offset in pixels, including the enclosing groups' offsets.</summary>
    public float OffsetX { get; internal set; }

    /// <summary>The vertical draw offset in pixels (downwards, as Tiled counts), including the enclosing groups' offsets.</summary>
    public float OffsetY { get; internal set; }

    /// <summary>The horizontal parallax factor multiplied with the enclosing groups' factors.</summary>
    public float ParallaxX { get; internal set; } = 1f;

    /// <summary>The vertical parallax factor multiplied with the enclosing groups' factors.</summary>
    public float ParallaxY { get; internal set; } = 1f;

    /// <summary>The layer's own properties over those inherited from its enclosing groups (inner ones win).</summary>
    public TiledProperties Properties { get; internal set; } = TiledProperties.Empty;

    /// <summary>The line of the layer's element in the map file, or 0.</summary>
    public int Line { get; internal set; }
}
