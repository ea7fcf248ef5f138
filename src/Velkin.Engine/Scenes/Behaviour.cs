using System.Collections;

namespace Velkin.Engine.Scenes;

/// <summary>
/// A component with an enabled switch and the per-frame steps. Only the steps a type overrides are
/// registered with the loop, so idle behaviours cost nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    /// <summary>A joint on this object broke with the given force (or torque); the joint is destroyed after this call.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    private bool enabledFlag = true;

    internal bool started;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal StepMask steps = StepMask.Unknown;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (isDestroyed) return;
            if (value && gameObject.activeInHierarchy) Lifecycle.Activate(this);
            else if (!value) Lifecycle.Deactivate(this);
        }
    }

    internal override bool wantsEnabled => enabledFlag;

    public bool isActiveAndEnabled => enabledNow && !isDestroyed;

    internal void SetEnabledRaw(bool value) => enabledFlag = value;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>Called after an animator on the same object has written its pose, before it is drawn.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine on this behaviour; it runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Runtime.Routines.Stop(this, routine);

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds unless the behaviour is disabled first.</summary>
    public Coroutine? Invoke(Action action, float delay) => StartCoroutine(InvokeAfter(action, delay));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum StepMask
{
    Unknown = -1,
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
}
