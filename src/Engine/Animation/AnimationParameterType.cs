namespace Engine.Animation;

/// <summary>The kind of an animation parameter.</summary>
public enum AnimationParameterType
{
    /// <summary>A true or false value.</summary>
    Bool,

    /// <summary>A number.</summary>
    Float,

    /// <summary>A flag that one transition uses up.</summary>
    Trigger,
}
