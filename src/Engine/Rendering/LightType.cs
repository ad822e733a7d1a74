namespace Engine.Rendering;

/// <summary>The kinds of 2D light.</summary>
public enum LightType
{
    /// <summary>A round light around its object, full inside the inner radius, fading out to the outer radius.</summary>
    Point,

    /// <summary>Lights the whole world evenly, added to the ambient colour.</summary>
    Global,
}
