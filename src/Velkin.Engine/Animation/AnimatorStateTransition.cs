namespace Velkin.Engine.Animation;

/// <summary>
/// A move to another state when every condition holds and, with <see cref="hasExitTime"/>, once the state's
/// normalised time reaches <see cref="exitTime"/>. A transition with neither never fires. Transitions are
/// immediate: clips are not blended.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorState destinationState { get; }
    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 is the end of its clip).</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Kept for the callers that set it; there is no cross-fade.</summary>
    public float duration { get; set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorCondition[] conditions => conditionList.ToArray();

    internal List<AnimatorCondition> conditionsInOrder => conditionList;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        if (string.IsNullOrEmpty(parameter))
            throw new ArgumentException("AnimatorStateTransition.AddCondition: the parameter name is empty", nameof(parameter));
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
