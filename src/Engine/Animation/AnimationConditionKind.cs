namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimationConditionKind
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,

    /// <summary>A bool parameter is false.</summary>
    IsFalse,

    /// <summary>A float parameter is greater than the threshold.</summary>
    Greater,

    /// <summary>A float parameter is less than the threshold.</summary>
    Less,

    /// <summary>A trigger is set; taking the transition uses it up.</summary>
    Trigger,
}
