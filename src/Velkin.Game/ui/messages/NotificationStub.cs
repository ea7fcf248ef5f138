/*
 * A stub goes through a cycle: Show binds a notification and activates the object, the
 * notification's onRemove leads to OnNotificationRemoved, and the end of the animation deactivates
 * it. Deactivated then raises onRemoved, on which NotificationArea closes the gap and plans a
 * refill. The field notification carries the state: while it is set, going inactive merely hides
 * the stub, and once it is null, going inactive frees it. Tapping and closing do not clear the
 * field themselves but act through the notification's removal.
 */
using Velkin.Game.Core;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.UI;

/// <summary>
/// One entry of the notification area: icon, title, tap line and a close button unless the notification is
/// persistent. Its "Dismiss" animation ends by deactivating it; only then is it free again.
/// </summary>
public class NotificationStub : Behaviour
{
    public const string RootPath = "Root";
    public const string ImagePath = "Image";
    public const string SdfImagePath = "SDFImage";
    public const string TextPath = "Text";
    public const string TapTextPath = "TapText";
    public const string ClosePath = "Close";
    public const string AppearTrigger = "Appear";
    public const string DismissTrigger = "Dismiss";

    public Animator? anim;
    public Image? image;
    public Sprite? defaultImageSprite;
    public SdfImage? sdfImage;
    public Image? currentImage;
    public Text? message;
    public Text? tapMessage;
    public Velkin.Engine.UI.Button? stubButton;
    public Velkin.Engine.UI.Button? dismissButton;
    public TarvexMessages.Notification? notification;

    /// <summary>Where icons come from; the message image cache unless a test supplies its own.</summary>
    public Action<string, Action<Sprite?>> fetchSprite = static (url, done) => TarvexMessages.imageCache.FetchSprite(url, done);

    public event Action<NotificationStub>? onRemoved;
    public event Action<NotificationStub>? onSelected;

    private bool listeningToTranslation;
    private bool bound;

    protected override void Awake() => Bind();

    /// <summary>Stubs wait inactive, so the first notification may arrive before the engine wakes them.</summary>
    private void Bind()
    {
        // Awake and Show both come here, and a second pass would add the button listeners twice,
        // so one tap would count as two.
        if (bound) return;
        bound = true;
        anim = GetComponent<Animator>();
        var root = transform.Find(RootPath);
        if (root is null) return;
        image = root.Find(ImagePath)?.GetComponent<Image>();
        // Kept so that Deactivated can take the last notification's picture off before the stub is
        // used again.
        defaultImageSprite = image?.sprite;
        sdfImage = root.Find(SdfImagePath)?.GetComponent<SdfImage>();
        message = root.Find(TextPath)?.GetComponent<Text>();
        tapMessage = root.Find(TapTextPath)?.GetComponent<Text>();
        stubButton = root.GetComponent<Velkin.Engine.UI.Button>();
        dismissButton = root.Find(ClosePath)?.GetComponent<Velkin.Engine.UI.Button>();
        stubButton?.onClick.AddListener(OnTapped);
        dismissButton?.onClick.AddListener(() => Dismiss(true));
    }

    public void Show(TarvexMessages.Notification note)
    {
        Bind();
        // Has to precede the assignment, as Unsubscribe works on the notification the field still
        // holds.
        Unsubscribe();
        notification = note;
        note.onRemove += OnNotificationRemoved;
        note.onUpdate += Refresh;
        Refresh();
        // Activation comes after the field is set, because OnEnable subscribes to translation
        // changes just when there is a notification.
        gameObject.SetActive(true);
        if (anim is not null)
        {
            // A dismiss trigger left unconsumed from the previous round would otherwise send the
            // new entry straight out again.
            anim.ResetTrigger(DismissTrigger);
            anim.SetTrigger(AppearTrigger);
        }
    }

    public void EnableInteraction(bool enable)
    {
        if (stubButton is not null) stubButton.interactable = enable;
        if (dismissButton is not null) dismissButton.interactable = enable;
    }

    /// <summary>Persistent notifications cannot be dismissed. Without removal the notification stays registered and may come back.</summary>
    public void Dismiss(bool removeNotification)
    {
        if (notification is not { } note || note.persist) return;
        // Runs for the close button and also when NotificationArea pushes the stub out with
        // Dismiss(false).
        note.onDismiss?.Invoke();
        if (removeNotification) TarvexMessages.RemoveNotification(note.id);
        else note.OnRemove();
    }

    protected override void OnEnable()
    {
        if (notification is null || listeningToTranslation) return;
        Translation.onUpdateTranslationTable += RefreshTexts;
        listeningToTranslation = true;
    }

    protected override void OnDisable() => Deactivated();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The end of the "Dismiss" animation.</summary>
    public void OnDismissed() => gameObject.SetActive(false);

    private void OnTapped()
    {
        // Raised even when the notification is already gone, so a tap during the leaving animation
        // still counts as interaction for the area.
        onSelected?.Invoke(this);
        if (notification is not { } note) return;
        // The local note stays valid if the handler removes the notification and thereby clears
        // the field.
        note.onTap?.Invoke();
        if (note.autoCancel) TarvexMessages.RemoveNotification(note.id);
    }

    private void OnNotificationRemoved()
    {
        // Unsubscribe reads the field, so it has to run before the field is cleared.
        Unsubscribe();
        notification = null;
        if (isActiveAndEnabled)
        {
            // Without a controller no animation would ever call OnDismissed, so the stub is
            // deactivated directly; OnDisable then does the rest.
            if (anim is not null && anim.runtimeAnimatorController is not null) anim.SetTrigger(DismissTrigger);
            else gameObject.SetActive(false);
            return;
        }
        // Under an inactive parent activeSelf can still be true, and NotificationArea looks at
        // activeSelf to find a free stub. OnDisable does not run for an object that is already
        // inactive, hence the direct call to Deactivated.
        gameObject.SetActive(false);
        Deactivated();
    }

    private void Unsubscribe()
    {
        if (notification is not { } note) return;
        note.onRemove -= OnNotificationRemoved;
        note.onUpdate -= Refresh;
    }

    /// <summary>Whenever the stub goes inactive; one that no longer shows a notification is free again.</summary>
    private void Deactivated()
    {
        if (listeningToTranslation)
        {
            Translation.onUpdateTranslationTable -= RefreshTexts;
            listeningToTranslation = false;
        }
        // A stub that is hidden while it still has a notification keeps it and its pictures, and
        // OnEnable listens for translations again.
        if (notification is not null) return;
        if (image is not null) image.sprite = defaultImageSprite;
        if (sdfImage is not null) sdfImage.sprite = null;
        // Comes last, so that listeners find the stub already reset.
        onRemoved?.Invoke(this);
    }

    private void Refresh()
    {
        if (notification is not { } note) return;
        var icon = note.icon;
        // Both images stay off until the picture arrives; the callback then switches on whichever
        // one currentImage names at that moment.
        currentImage = icon.sdf ? sdfImage : image;
        if (currentImage is not null) currentImage.color = icon.color;
        if (image is not null) image.enabled = false;
        if (sdfImage is not null) sdfImage.enabled = false;
        RefreshTexts();
        if (dismissButton is not null) dismissButton.gameObject.SetActive(!note.persist);
        if (string.IsNullOrEmpty(icon.url))
        {
            // With no address the plain image appears with the sprite it holds, which is the
            // default one after a reset.
            if (image is not null) image.enabled = true;
            return;
        }
        fetchSprite(icon.url, sprite =>
        {
            // The stub may be gone or showing another notification by now.
            if (!this || !ReferenceEquals(notification, note) || currentImage is not { } target || !target) return;
            // A failed fetch leaves the present sprite in place, and the image is still switched
            // on.
            if (sprite is not null) target.sprite = sprite;
            target.enabled = true;
        });
    }

    private void RefreshTexts()
    {
        if (notification is not { } note) return;
        if (message is not null) message.text = note.GetTitle();
        if (tapMessage is not null) tapMessage.text = note.GetSubTitle();
    }
}
