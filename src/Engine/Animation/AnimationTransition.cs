namespace Engine.Animation;

/// <summary>A move to another state when all conditions hold and, with an exit time, once the clip has played to its end.</summary>
public sealed class AnimationTransition(int target, bool hasExitTime, AnimationCondition[] conditions)
{
    /// <summary>The index of the target state in its controller.</summary>
    public int Target { get; } = target;

    /// <summary>Whether the transition waits for the end of the current clip.</summary>
    internal bool HasExitTime { get; } = hasExitTime;

    /// <summary>The conditions, all of which must hold.</summary>
    internal AnimationCondition[] Conditions { get; } = conditions;
}
