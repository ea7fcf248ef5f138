namespace Velkin.Engine.Animation;

/// <summary>A snapshot of the state an animator layer is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, bool loop)
    {
        shortNameHash = state?.nameHash ?? 0;
        fullPathHash = state?.fullPathHash ?? 0;
        tagHash = state is null ? 0 : Animator.StringToHash(state.tag);
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }

    /// <summary>Time in the state over the clip length: 1 at the end of the first pass, above 1 for later loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float length { get; }

    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's short name or its "Base Layer." path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h != 0 && (h == shortNameHash || h == fullPathHash);
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
