namespace Engine.Rendering;

/// <summary>
/// Scene lighting settings: the ambient colour that unlit-by-any-light places show, and the clear colour
/// behind the world. A scene with neither this nor any 2D light is drawn at full colour, unlit.
/// </summary>
public sealed class AmbientLight : Behaviour
{
    /// <summary>The colour of the light map where no light reaches.</summary>
    public Color Color = new(0.08f, 0.09f, 0.16f);

    /// <summary>The colour the frame is cleared to before the world is drawn.</summary>
    public Color ClearColor = new(0.02f, 0.02f, 0.05f);
}
