using Velkin.Game.Online.Messages;

namespace Velkin.Game.UI;

/// <summary>
/// The registered notifications as a stack of stubs under "Root", filled by priority. When every stub is taken a
/// higher-priority arrival pushes the lowest lower-priority stub out and takes its place at the refill that
/// follows; a leaving stub closes its gap. Until the player first taps or loses a stub, a hint plays every
/// <see cref="HintSeconds"/> of real time while any is shown.
/// </summary>
public class NotificationArea : Behaviour
{
    public const string RootPath = "Root";
    public const string HintTrigger = "ShowHint";
    public const float HintSeconds = 7f;

    public NotificationStub[] notifications = Array.Empty<NotificationStub>();
    public List<NotificationStub> stubsShown = new();
    public Animator? tapHint;
    public bool userInteracted;
    public bool bCheckNotifications;
    public float refillDelay = 0.15f;
    public float refillTime;
    public float timeSinceNotificationAppeared;

    private bool listening;

    protected override void Awake()
    {
        notifications = transform.Find(RootPath) is { } root ? root.GetComponentsInChildren<NotificationStub>(true) : Array.Empty<NotificationStub>();
        stubsShown = new List<NotificationStub>();
        tapHint = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        Fill();
        if (listening) return;
        TarvexMessages.notificationAdded += OnNotificationAdded;
        listening = true;
    }

    protected override void Start()
    {
        foreach (var stub in notifications)
        {
            stub.gameObject.SetActive(false);
            stub.onRemoved += OnStubRemoved;
            stub.onSelected += OnStubSelected;
        }
        stubsShown.Clear();
        Fill();
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            TarvexMessages.notificationAdded -= OnNotificationAdded;
            listening = false;
        }
        foreach (var stub in notifications) stub.gameObject.SetActive(false);
        stubsShown.Clear();
    }

    protected override void Update()
    {
        UpdateHint(Time.unscaledDeltaTime);
        if (bCheckNotifications && Time.time > refillTime)
        {
            bCheckNotifications = false;
            Fill();
        }
    }

    public void EnableInteraction(bool enable)
    {
        foreach (var stub in notifications) stub.EnableInteraction(enable);
    }

    /// <summary>Places the registered notifications, highest priority first, until one finds no stub.</summary>
    public void Fill()
    {
        if (TarvexMessages.GetNotifications(true) is not { } all) return;
        foreach (var note in all)
        {
            if (Array.Exists(notifications, s => s.gameObject.activeSelf && ReferenceEquals(s.notification, note))) continue;
            if (!Place(note)) return;
        }
    }

    private void OnNotificationAdded(TarvexMessages.Notification note)
    {
        if (isActiveAndEnabled) Place(note);
    }

    /// <summary>False when nothing was placed; a pushed-out stub makes room for the refill that follows its departure.</summary>
    private bool Place(TarvexMessages.Notification note)
    {
        var free = Array.Find(notifications, s => !s.gameObject.activeSelf);
        if (free is null)
        {
            NotificationStub? lowest = null;
            for (int i = stubsShown.Count - 1; i >= 0; i--)
            {
                var shown = stubsShown[i].notification;
                if (shown is null || shown.priority >= note.priority) continue;
                if (lowest is null || shown.priority < lowest.notification!.priority) lowest = stubsShown[i];
            }
            lowest?.Dismiss(false);
            return false;
        }
        MoveToSlot(free, stubsShown.Count);
        stubsShown.Add(free);
        free.Show(note);
        return true;
    }

    private static void MoveToSlot(NotificationStub stub, int slot)
    {
        if (stub.transform is not RectTransform rt) return;
        float h = rt.rect.height;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -(h * 0.5f + h * slot));
    }

    private void OnStubRemoved(NotificationStub stub)
    {
        userInteracted = true;
        int at = stubsShown.IndexOf(stub);
        if (at >= 0)
        {
            stubsShown.RemoveAt(at);
            for (int i = at; i < stubsShown.Count; i++) MoveToSlot(stubsShown[i], i);
        }
        bCheckNotifications = true;
        refillTime = Time.time + refillDelay;
    }

    private void OnStubSelected(NotificationStub stub) => userInteracted = true;

    private void UpdateHint(float unscaledDelta)
    {
        if (stubsShown.Count == 0 || userInteracted) return;
        timeSinceNotificationAppeared += unscaledDelta;
        if (timeSinceNotificationAppeared <= HintSeconds) return;
        timeSinceNotificationAppeared = 0f;
        if (tapHint is not null && tapHint.runtimeAnimatorController is not null) tapHint.SetTrigger(HintTrigger);
    }
}
