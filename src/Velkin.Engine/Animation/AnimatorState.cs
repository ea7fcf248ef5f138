namespace Velkin.Engine.Animation;

/// <summary>A state of a controller: a motion (a clip, a blend tree or none), its playback speed and its outgoing transitions in order.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = new();

    internal AnimatorState(string name, Motion? clip)
    {
        this.name = name;
        motion = clip;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.BaseLayerName + "." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public Motion? motion { get; set; }
    public float speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    public string tag { get; set; } = "";

    public AnimatorStateTransition[] transitions => transitionList.ToArray();

    internal List<AnimatorStateTransition> transitionsInOrder => transitionList;

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        ArgumentNullException.ThrowIfNull(destination, nameof(destination));
        var t = new AnimatorStateTransition(destination) { hasExitTime = hasExitTime };
        transitionList.Add(t);
        return t;
    }
}
