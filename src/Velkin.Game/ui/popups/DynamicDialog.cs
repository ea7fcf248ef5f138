/*
 * Wraps one popup template: the constructor looks its parts up once, the Show overloads refill
 * them, and the PopupDialog on the same object does the showing and closing. Plain texts go
 * straight into the slots; a message popup is first reduced to texts, shown, and then given its
 * pictures. The closing result comes back as an integer, which for a message is read as an index
 * into its buttons, so the template's buttons must report their own position.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.UI;

/// <summary>
/// Fills a generic popup template at run time with a header, a message, an optional image and option buttons,
/// shows it and reports which option closed it.
/// </summary>
public partial class DynamicDialog
{
    protected readonly PopupDialog? popupDialog;
    private readonly GameObject? headerObj;
    private readonly Text? headerTxt;
    private readonly Text? messageText;
    private readonly ImageField messageImg;
    /// <summary>
    /// The four button arrays run in parallel: index i means the same option slot in each.
    /// </summary>
    private readonly Velkin.Engine.UI.Button[] buttonBtns;
    private readonly GameObject[] buttonObjs;
    private readonly Text?[] buttonTxts;
    private readonly ImageField?[] buttonImgs;

    public DynamicDialog(Transform xForm)
    {
        popupDialog = xForm.GetComponent<PopupDialog>();
        var body = xForm.Find(ContentPaths.Popup.MarginsDialog) ?? xForm.Find(ContentPaths.Popup.Dialog);
        var header = body?.Find(ContentPaths.Popup.Header);
        headerObj = header?.gameObject;
        headerTxt = header?.GetComponentInChildren<Text>(true);
        messageText = body?.Find(ContentPaths.Popup.ContentText)?.GetComponent<Text>();
        messageImg = new ImageField(body?.Find(ContentPaths.Popup.ContentImage));
        var options = body?.Find(ContentPaths.Popup.Options);
        // Inactive buttons are searched too, and SwitchedOn.Below decides which count. The choice
        // is made once, so slots that Show later hides remain slots.
        buttonBtns = options is null
            ? Array.Empty<Velkin.Engine.UI.Button>()
            : options.GetComponentsInChildren<Velkin.Engine.UI.Button>(true).Where(b => SwitchedOn.Below(b.transform, options)).ToArray();
        buttonObjs = buttonBtns.Select(b => b.gameObject).ToArray();
        // Tests the label's own switch, so a popup that is still hidden does not matter; null when
        // a button has no such label.
        buttonTxts = buttonBtns.Select(b => b.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.activeSelf)).ToArray();
        buttonImgs = buttonBtns.Select(b => b.transform.Find(ContentPaths.Popup.ImageField) is { } f ? new ImageField(f) : null).ToArray();
    }

    public bool active => popupDialog is { } p && p && p.gameObject.activeSelf;

    /// <summary>The number of option slots the template offers.</summary>
    public int slotCount => buttonBtns.Length;

    public ImageField messageImage => messageImg;

    public void Show(string header, string message, Action<int>? result, params string[] options) =>
        Show(header, message, null, false, result, options);

    public void Show(string header, string message, Sprite? image, bool sdf, Action<int>? result, params string[] options)
    {
        if (headerObj is not null)
        {
            headerObj.SetActive(!string.IsNullOrEmpty(header));
            if (headerTxt is not null) headerTxt.text = header;
        }
        if (messageText is not null) messageText.text = message;
        messageImg.Set(image, 1f, sdf);
        // Runs over slots, not options: with three slots and two options, slots 0 and 1 are
        // labelled and shown and slot 2 is hidden. Options beyond the slots get no button.
        // Clearing the images keeps an earlier showing's pictures from staying.
        for (int i = 0; i < buttonBtns.Length; i++)
        {
            bool used = i < options.Length;
            if (used && buttonTxts[i] is { } label) label.text = options[i];
            buttonObjs[i].SetActive(used);
            buttonImgs[i]?.Clear();
        }
        popupDialog?.Show(result);
    }

    public void Show(TarvexMessages.Popup popup, Action<int>? onClosedCallback = null)
    {
        var buttons = popup.buttons;
        var options = buttons is null ? Array.Empty<string>() : buttons.Select(b => Translation.Str(b.label)).ToArray();
        var icon = popup.icon;
        // This call clears the message and button images, so the pictures must be set after it.
        Show(popup.GetHead(), popup.GetBody(), null, icon.sdf, r => OnMessageClosed(popup, r, onClosedCallback), options);

        if (string.IsNullOrEmpty(icon.url))
        {
            if (icon.image is Sprite own) messageImg.Set(own, icon.scale, icon.sdf);
            else messageImg.Clear();
        }
        else
        {
            var field = messageImg;
            // The slot stays empty until the callback brings a sprite; a null one hides it.
            MessageImages.FetchSprite(icon.url, sprite => field.Set(sprite, icon.scale, icon.sdf));
        }

        if (buttons is null) return;
        // Bounded by both arrays, since a message may have more buttons than the template has
        // slots, or fewer.
        for (int i = 0; i < buttons.Length && i < buttonImgs.Length; i++)
        {
            if (buttonImgs[i] is not { } field || !buttons[i].hasImage) continue;
            var image = buttons[i].image;
            if (string.IsNullOrEmpty(image.url)) field.Clear();
            else MessageImages.FetchSprite(image.url, sprite => field.Set(sprite, 1f, image.sdf));
        }
    }

    public void Hide(int result) => popupDialog?.DismissWithResult(result);

    /// <summary>
    /// Runs the chosen button's action, or onAbort when r is out of range (such as -1) or that
    /// button has no action. onClose and then the caller's callback follow in either case.
    /// </summary>
    private static void OnMessageClosed(TarvexMessages.Popup popup, int r, Action<int>? onClosedCallback)
    {
        if (popup.buttons is { } buttons && r >= 0 && r < buttons.Length && buttons[r].action is { } action) action();
        else popup.onAbort?.Invoke();
        popup.onClose?.Invoke();
        onClosedCallback?.Invoke(r);
    }
}
