namespace Velkin.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays; shared by every animator that uses it.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    public abstract AnimationClip[] animationClips { get; }
}
