namespace Engine.Rendering;

/// <summary>One graphics quality level of the project settings and what it turns off or down.</summary>
public sealed class QualityLevel
{
    /// <summary>The level's name, such as "Low".</summary>
    public string Name = "High";

    /// <summary>When false, no light map is drawn: the world shows at full colour and lights cost nothing.</summary>
    public bool Lights = true;

    /// <summary>Fraction (0 to 1) of particles that are emitted.</summary>
    public float Particles = 1f;
}
