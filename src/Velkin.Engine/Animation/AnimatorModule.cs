namespace Velkin.Engine.Animation;

/// <summary>Steps every enabled animator once per frame, after LateUpdate, in enable order.</summary>
internal sealed class AnimatorModule : EngineModule
{
    public static readonly AnimatorModule Instance = new();

    private readonly List<Animator> animators = new();
    private readonly List<Animator> walk = new();
    private bool registered;

    public override int order => 100;

    public void Add(Animator animator)
    {
        if (!registered)
        {
            registered = true;
            Runtime.RegisterModule(this);
        }
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    public void Remove(Animator animator) => animators.Remove(animator);

    public override void EndFrame()
    {
        // Walked from a kept copy (an animator's step may add or remove others) and with no delegate per
        // animator: this runs every frame and should allocate nothing.
        walk.Clear();
        walk.AddRange(animators);
        foreach (var a in walk)
        {
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Step();
            }
            catch (Exception e) when (!Runtime.rethrowExceptions)
            {
                Debug.LogException(e, a);
            }
        }
        walk.Clear();
    }

    public override void Reset() => animators.Clear();
}
