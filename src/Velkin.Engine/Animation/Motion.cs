namespace Velkin.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions weighed by float parameters.</summary>
public abstract class Motion : EngineObject
{
    /// <summary>Seconds of one pass; for a tree, its children's lengths averaged over equal weights.</summary>
    public abstract float averageDuration { get; }

    public abstract bool isLooping { get; }
}
