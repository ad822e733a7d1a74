using System.Numerics;

namespace Engine.Data.Tiled;

/// <summary>One object of an object group, with any template it was made from already merged in.</summary>
internal sealed class TiledObject
{
    /// <summary>The object id, unique within the map.</summary>
    public required int Id { get; init; }

    /// <summary>The object name, or "".</summary>
    public string Name { get; init; } = "";

    /// <summary>The object's class (attribute "type" in Tiled 1.8 and 1.10+, "class" in 1.9), or "".</summary>
    public string Class { get; init; } = "";

    /// <summary>The shape kind.</summary>
    public TiledObjectShape Shape { get; init; }

    /// <summary>The x of the anchor in pixels (left edge).</summary>
    public float X { get; init; }

    /// <summary>The y of the anchor in pixels, counted down from the map top: the top edge, or the bottom edge for tile objects.</summary>
    public float Y { get; init; }

    /// <summary>The width in pixels.</summary>
    public float Width { get; init; }

    /// <summary>The height in pixels.</summary>
    public float Height { get; init; }

    /// <summary>The clockwise rotation in degrees around the anchor.</summary>
    public float Rotation { get; init; }

    /// <summary>Whether the object is visible.</summary>
    public bool Visible { get; init; } = true;

    /// <summary>The tile shown by a tile object, with its flip flags; empty for other shapes.</summary>
    public TiledGid Gid { get; init; }

    /// <summary>Polygon or polyline points in pixels relative to the anchor; empty for other shapes.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = [];

    /// <summary>The text of a text object, or "".</summary>
    public string Text { get; init; } = "";

    /// <summary>The normalised path of the template the object was made from, or null.</summary>
    public string? TemplatePath { get; init; }

    /// <summary>The object's properties over those of its template.</summary>
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>The line of the object's element in the map file, or 0.</summary>
    public int Line { get; init; }
}
