namespace Engine.Animation;

/// <summary>One test of a transition on a parameter, addressed by the numeric identifier of its name.</summary>
public readonly record struct AnimationCondition(AnimationConditionKind Kind, int ParameterId, float Threshold = 0f);
