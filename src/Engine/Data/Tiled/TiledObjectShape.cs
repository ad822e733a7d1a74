namespace Engine.Data.Tiled;

/// <summary>The kind of shape a Tiled object has.</summary>
internal enum TiledObjectShape
{
    /// <summary>A plain rectangle anchored at its top-left corner.</summary>
    Rectangle,

    /// <summary>An ellipse inscribed in the object's rectangle.</summary>
    Ellipse,

    /// <summary>A single point with no size.</summary>
    Point,

    /// <summary>A closed polygon given by points relative to the object's position.</summary>
    Polygon,

    /// <summary>An open line strip given by points relative to the object's position.</summary>
    Polyline,

    /// <summary>A tile placed as an object, anchored at its bottom-left corner.</summary>
    Tile,

    /// <summary>A text box anchored at its top-left corner.</summary>
    Text,
}
