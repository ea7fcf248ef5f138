namespace Velkin.Engine.Animation;

/// <summary>One test of a transition on a parameter; thresholds compare floats and ints.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter);
