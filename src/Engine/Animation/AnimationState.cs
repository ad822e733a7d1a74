namespace Engine.Animation;

/// <summary>A named state of a controller: the clip it plays and the transitions out of it, in order of priority.</summary>
public sealed class AnimationState(string name, AnimationClip clip, IReadOnlyList<AnimationTransition> transitions)
{
    /// <summary>The state's name, as played by name.</summary>
    public string Name { get; } = name;

    /// <summary>The clip the state plays.</summary>
    public AnimationClip Clip { get; } = clip;

    /// <summary>The transitions out of this state; the first that can be taken is.</summary>
    internal IReadOnlyList<AnimationTransition> Transitions { get; } = transitions;
}
