/*
 * Awake finds the parts by path, wires the buttons and remembers the authored offsets of the text
 * box and the picture frame. Show fills in the texts, replaces those offsets with a layout for
 * text alone and asks fetchSprite for the icon. The callback puts the remembered offsets back once
 * a picture has come, so Awake must have run before the layout is first changed. The field shown
 * links the two steps: it tells a late callback whether its record is still the current one.
 */
using Velkin.Game.Online.Messages;

namespace Velkin.Game.UI;

/// <summary>
/// A popup that renders a message record: header, body and, once its picture has arrived, the icon beside the
/// body. Until then the text fills the body. Button i closes the popup with result i + 1.
/// </summary>
public class NotificationPopup : PopupDialog
{
    public const string HeaderTextPath = "Dialog/Header/HeaderText";
    public const string TextBoxPath = "Dialog/Body/Text";
    public const string ImageFramePath = "Dialog/Body/Image";
    public const string ImagePath = "Image";
    public const string SdfImagePath = "SDFImage";
    public const int ButtonCount = 3;

    /// <summary>
    /// Indexes in the paths start at 0 while the results start at 1: "Dialog/Button0" closes with
    /// result 1.
    /// </summary>
    public static string ButtonRootPath(int i) => "Dialog/Buttons/Anchor" + i;

    public static string ButtonPath(int i) => "Dialog/Button" + i;

    public Text? headerText;
    public GameObject?[] buttonRoots = new GameObject?[ButtonCount];
    public Velkin.Engine.UI.Button?[] buttons = new Velkin.Engine.UI.Button?[ButtonCount];
    public RectTransform? textBox;
    public Vector2 textBoxMin;
    public Vector2 textBoxMax;
    public RectTransform? imageFrame;
    public Vector2 imageFrameMin;
    public Vector2 imageFrameMax;
    public Image? image;
    public SdfImage? sdfImage;

    /// <summary>Where icons come from; the message image cache unless a test supplies its own.</summary>
    public Action<string, Action<Sprite?>> fetchSprite = static (url, done) => TarvexMessages.imageCache.FetchSprite(url, done);

    private TarvexMessages.Popup? shown;

    protected override void Awake()
    {
        base.Awake();
        var t = transform;
        headerText = t.Find(HeaderTextPath)?.GetComponent<Text>();
        for (int i = 0; i < ButtonCount; i++)
        {
            buttonRoots[i] = t.Find(ButtonRootPath(i))?.gameObject;
            buttons[i] = t.Find(ButtonPath(i))?.GetComponent<Velkin.Engine.UI.Button>();
            // Each listener needs its own copy: the loop has one i for all passes, and by the time
            // of a click it would be 3.
            int result = i + 1;
            buttons[i]?.onClick.AddListener(() => DismissWithResult(result));
        }
        textBox = t.Find(TextBoxPath) as RectTransform;
        // These must be read before Show overwrites them; there is no other record of the layout
        // with a picture.
        if (textBox is not null) (textBoxMin, textBoxMax) = (textBox.offsetMin, textBox.offsetMax);
        imageFrame = t.Find(ImageFramePath) as RectTransform;
        if (imageFrame is not null)
        {
            (imageFrameMin, imageFrameMax) = (imageFrame.offsetMin, imageFrame.offsetMax);
            image = imageFrame.Find(ImagePath)?.GetComponent<Image>();
            sdfImage = imageFrame.Find(SdfImagePath)?.GetComponent<SdfImage>();
        }
    }

    public void Show(TarvexMessages.Popup popup)
    {
        // Set before the fetch, since the callback compares against it and may run at once if the
        // picture is already there.
        shown = popup;
        Show();
        if (headerText is not null) headerText.text = popup.GetHead();
        if (textBox?.GetComponentInChildren<Text>(true) is { } body) body.text = popup.GetBody();
        // Zero offsets stretch the text to its anchors. The frame's two equal offsets give it no
        // size beyond its own anchors.
        if (textBox is not null) (textBox.offsetMin, textBox.offsetMax) = (Vector2.Zero, Vector2.Zero);
        if (imageFrame is not null) (imageFrame.offsetMin, imageFrame.offsetMax) = (Vector2.One, Vector2.One);
        var icon = popup.icon;
        // Without an address the popup stays in the text layout, as it also does when the fetch
        // yields null.
        if (string.IsNullOrEmpty(icon.url)) return;
        fetchSprite(icon.url, sprite =>
        {
            // A picture for an earlier record must not land on the one shown now.
            if (!this || sprite is null || !ReferenceEquals(shown, popup)) return;
            // One of the two images draws the icon, chosen by icon.sdf, and the other is switched
            // off so that they do not overlap.
            var (on, off) = icon.sdf ? ((Image?)sdfImage, image) : (image, sdfImage);
            if (on is not null)
            {
                on.enabled = true;
                on.sprite = sprite;
                on.color = icon.color;
            }
            if (off is not null) off.enabled = false;
            if (textBox is not null) (textBox.offsetMin, textBox.offsetMax) = (textBoxMin, textBoxMax);
            if (imageFrame is not null) (imageFrame.offsetMin, imageFrame.offsetMax) = (imageFrameMin, imageFrameMax);
        });
    }
}
