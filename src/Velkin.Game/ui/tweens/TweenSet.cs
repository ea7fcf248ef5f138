/*
 * Drives a group of tweens as one show or hide step. Show, Hide and Toggle go through Run, which
 * starts each tween in the wanted direction; the immediate calls go through Settle, which stops
 * and resets the tweens instead. LoadTweens collects them on first use and ties the counter
 * activeTweens to those of mode Once. When the counter falls back to zero, FinishTween raises the
 * event that matches isShown and calls the pending callback.
 */
namespace Velkin.Game.UI;

/// <summary>
/// Shows a part of the interface by playing a group of tweens forward and hides it by playing them backward;
/// only tweens of mode <see cref="TweenMode.Once"/> delay the completion.
/// </summary>
public class TweenSet : Behaviour
{
    /// <summary>The objects whose tween components form the set.</summary>
    public IReadOnlyList<GameObject?> tweens { get; set; } = Array.Empty<GameObject?>();

    public bool disableOnHide;
    public bool startShown;

    private Action? showCompleteHandlers;
    private Action? hideCompleteHandlers;
    private bool hasLoaded;
    private List<BaseTween>? tweenSet;
    private Action? completeCallback;
    private int activeTweens;

    public bool isShown { get; private set; }

    public bool isPlaying => activeTweens > 0;

    public event Action? onShowComplete
    {
        add => showCompleteHandlers += value;
        remove => showCompleteHandlers -= value;
    }

    public event Action? onHideComplete
    {
        add => hideCompleteHandlers += value;
        remove => hideCompleteHandlers -= value;
    }

    protected override void Awake()
    {
        LoadTweens();
        // Run and Settle set hasLoaded before they activate the object, so a Show that wakes it is
        // not overridden by startShown.
        if (!hasLoaded) SetShownImmediate(startShown);
    }

    public void Show(Action? complete) => Run(true, complete);

    public void Hide(Action? complete) => Run(false, complete);

    public void Hide() => Run(false, null);

    public void SetShown(bool shown, Action? complete) => Run(shown, complete);

    public void ShowImmediate() => Settle(true);

    public void HideImmediate() => Settle(false);

    public void SetShownImmediate(bool shown) => Settle(shown);

    public void Toggle()
    {
        if (isShown) Hide();
        else Show(null);
    }

    /// <summary>Jumps to hidden, then shows.</summary>
    public void Play()
    {
        HideImmediate();
        Show(null);
    }

    private void Run(bool shown, Action? complete)
    {
        hasLoaded = true;
        gameObject.SetActive(true);
        var set = LoadTweens();
        isShown = shown;
        // An empty set has no tween to wait for, so the callback runs at once, with no event and
        // no disabling.
        if (set.Count == 0)
        {
            complete?.Invoke();
            return;
        }
        // Replaces a callback still pending from an earlier run, which is then not called.
        completeCallback = complete;
        foreach (var tween in set)
        {
            if (tween.isForward == shown) tween.Play();
            else tween.ReverseAndPlay();
        }
    }

    private void Settle(bool shown)
    {
        hasLoaded = true;
        gameObject.SetActive(true);
        var set = LoadTweens();
        isShown = shown;
        foreach (var tween in set)
        {
            tween.Stop();
            tween.Reset(!shown);
        }
        FinishTween();
    }

    private List<BaseTween> LoadTweens()
    {
        if (tweenSet is not null) return tweenSet;
        tweenSet = tweens.Where(o => o).SelectMany(o => o!.GetComponents<BaseTween>()).ToList();
        foreach (var tween in tweenSet)
        {
            if (tween.mode != TweenMode.Once) continue;
            tween.Stop();
            tween.Reset(true);
            // Hooked only after Stop and Reset, so nothing those two raise can reach the counter.
            tween.onTweenStart += () => activeTweens++;
            tween.onTweenStop += OnTrackedStop;
        }
        return tweenSet;
    }

    private void OnTrackedStop()
    {
        activeTweens--;
        if (activeTweens == 0) FinishTween();
    }

    private void FinishTween()
    {
        if (isShown) showCompleteHandlers?.Invoke();
        else hideCompleteHandlers?.Invoke();
        var callback = completeCallback;
        // Cleared before the call, so a callback that starts another run keeps the new callback it
        // sets.
        completeCallback = null;
        callback?.Invoke();
        // Tested after the handlers and the callback, since they may have started a new run or
        // shown the set again.
        if (activeTweens <= 0 && !isShown && disableOnHide) gameObject.SetActive(false);
    }
}
