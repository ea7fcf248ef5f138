using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// A debug overlay behind a process-wide switch: it shows itself exactly while the switch is on, and one made
/// later, in a scene loaded afterwards, follows the switch when it becomes active.
/// </summary>
public abstract class SwitchedOverlay<T> : Behaviour where T : SwitchedOverlay<T>
{
    public static T? instance;
    public static bool debugMode;

    /// <summary>The overlay's text, kept shown whenever the overlay is.</summary>
    protected abstract Text? overlayText { get; }

    protected override void Awake() => instance = (T)this;

    protected override void OnEnable() => Init();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Init()
    {
        gameObject.SetActive(debugMode);
        if (overlayText is { } t && t) t.gameObject.SetActive(true);
    }

    public static void Activate()
    {
        debugMode = true;
        if (instance is { } d && d) d.Init();
    }

    public static void DeActivate()
    {
        debugMode = false;
        if (instance is { } d && d) d.Init();
    }

    static SwitchedOverlay() => ProcessState.Register(typeof(SwitchedOverlay<T>), ResetStatics);

    private static void ResetStatics()
    {
        debugMode = false;
        instance = null;
    }
}
