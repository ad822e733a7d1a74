namespace Engine.Animation;

/// <summary>A component whose float properties animation curves may set by name ("alpha", "color.a").</summary>
public interface IAnimatable
{
    /// <summary>Sets an animated property; unknown property names are ignored.</summary>
    void SetAnimatedFloat(string property, float value);
}
