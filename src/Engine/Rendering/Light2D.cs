namespace Engine.Rendering;

/// <summary>
/// A 2D light: a point light around its object or a global light over the whole world. Lights add up on
/// the scene's ambient colour into a light map that multiplies lit renderers. Switch a light with
/// <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class Light2D : Behaviour, Animation.IAnimatable
{
    /// <summary>Animations set "intensity", "innerRadius", "outerRadius" and the colour channels ("color.r" to "color.a").</summary>
    public void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "intensity": Intensity = value; break;
            case "innerRadius": InnerRadius = value; break;
            case "outerRadius": OuterRadius = value; break;
            default: Color = Color.WithNamedChannel(property, value); break;
        }
    }

    /// <summary>Point or global.</summary>
    public LightType LightType = LightType.Point;

    /// <summary>The light's colour.</summary>
    public Color Color = Color.White;

    /// <summary>The strength the colour is multiplied by.</summary>
    public float Intensity = 1f;

    /// <summary>Radius in world units inside which a point light is at full strength.</summary>
    public float InnerRadius;

    /// <summary>Radius in world units at which a point light has faded to nothing.</summary>
    public float OuterRadius = 3f;

    /// <summary>
    /// The strength (0 to 1) of a point light at a distance from its centre: 1 up to the inner radius,
    /// then a smooth fall to 0 at the outer radius.
    /// </summary>
    internal float FalloffAt(float distance)
    {
        if (LightType == LightType.Global)
            return 1f;
        if (distance <= InnerRadius)
            return 1f;
        if (distance >= OuterRadius || OuterRadius <= InnerRadius)
            return 0f;
        var t = 1f - (distance - InnerRadius) / (OuterRadius - InnerRadius);
        return t * t * (3f - 2f * t);
    }
}
