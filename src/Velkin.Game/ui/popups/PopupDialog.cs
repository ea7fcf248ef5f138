using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Base of every modal popup: inactive while hidden; closing plays the "Closed" animation when there is one,
/// whose event ends in <see cref="DisableSelf"/>; the deactivation delivers the integer result.
/// </summary>
public class PopupDialog : Behaviour
{
    private static int numberOfActivePopups;

    /// <summary>Raised when any popup becomes active.</summary>
    public static Action<PopupDialog>? onPopupShow;

    /// <summary>Raised when any popup becomes inactive, with its result and the seconds it was open.</summary>
    public static Action<PopupDialog, int, float>? onPopupDismiss;

    /// <summary>The event at index r runs when the popup closes with result r.</summary>
    public IReadOnlyList<UIEvent?> onResult { get; set; } = Array.Empty<UIEvent?>();

    public Velkin.Engine.UI.Button? firstSelected;
    public bool immediateResult;
    public int dismissIdx;

    private Action<int>? closedHandlers;
    private Animator? animator;
    private int animId_closed;
    private int result;
    private bool closing;
    private bool opening;
    private float openTime;
    private bool pushedNavigation;

    public static bool anInstanceIsActive => numberOfActivePopups > 0;

    public static int activePopupCount => numberOfActivePopups;

    /// <summary>Never updated by the dialog itself.</summary>
    public float lastOpenDuration => 0f;

    public bool isClosing => closing;

    public event Action<int>? onClosed
    {
        add => closedHandlers += value;
        remove => closedHandlers -= value;
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        animId_closed = Animator.StringToHash("Closed");
    }

    protected override void OnEnable()
    {
        numberOfActivePopups++;
        openTime = Time.unscaledTime;
        onPopupShow?.Invoke(this);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(Gamepad.Button.BACK)) Dismiss();
    }

    protected override void OnDisable()
    {
        if (result >= 0 && result < onResult.Count && onResult[result] is { } designerEvent) designerEvent.Invoke();
        var handlers = closedHandlers;
        closedHandlers = null;
        handlers?.Invoke(result);
        closing = false;
        opening = false;
        // Only a popup that saved a first button gives one back, so a popup that started active pops nothing.
        if (pushedNavigation)
        {
            pushedNavigation = false;
            Gamepad.PopFirstButtonForNavigation();
        }
        onPopupDismiss?.Invoke(this, result, Time.unscaledTime - openTime);
        numberOfActivePopups--;
    }

    public void Show() => Show(null);

    public void Show(Action<int>? callback)
    {
        if (callback is not null) closedHandlers += callback;
        gameObject.SetActive(true);
        if (hasAnimation) animator!.SetBool(animId_closed, false);
        if (firstSelected && !opening)
        {
            Gamepad.PushFirstButtonForNavigation(firstSelected);
            pushedNavigation = true;
        }
        closing = false;
        opening = true;
    }

    public void Dismiss()
    {
        closing = true;
        result = dismissIdx;
        if (hasAnimation) animator!.SetBool(animId_closed, true);
        else DisableSelf();
    }

    public void DismissWithResult(int r)
    {
        if (closing) return;
        result = r;
        if (!hasAnimation)
        {
            DisableSelf();
            return;
        }
        animator!.SetBool(animId_closed, true);
        closing = true;
        if (immediateResult && closedHandlers is { } handlers)
        {
            closedHandlers = null;
            handlers(r);
        }
    }

    /// <summary>Deactivates the popup; the closing animation ends by calling it.</summary>
    public void DisableSelf() => gameObject.SetActive(false);

    private bool hasAnimation => animator is { } a && a && a.runtimeAnimatorController is not null;

    static PopupDialog() => ProcessState.Register(typeof(PopupDialog), ResetStatics);

    private static void ResetStatics()
    {
        numberOfActivePopups = 0;
        onPopupDismiss = null;
        onPopupShow = null;
    }
}
