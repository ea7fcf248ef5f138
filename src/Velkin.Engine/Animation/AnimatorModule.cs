namespace Velkin.Engine.Animation;

/// <summary>Steps every enabled animator once per frame, after LateUpdate, in enable order.</summary>
internal sealed class AnimatorModule : EngineModule
{
    public static readonly AnimatorModule Instance = new();

    private readonly List<Animator> animators = new();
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
        foreach (var a in animators.ToArray())
            if (a.isActiveAndEnabled) Guard.Call(a.Step, a);
    }

    public override void Reset() => animators.Clear();
}
