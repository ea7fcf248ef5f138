using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The message popup: a header, a body whose text fills it until a picture arrives for the frame at its left,
/// and an OK button at the first of three button anchors (the other two buttons wait hidden).
/// </summary>
internal static class NotificationPopupBuilder
{
    public const string PopupName = "NotificationPopup";
    public static readonly Vector2 DialogSize = new(780f, 430f);
    public const float ImageFrameSize = 140f;

    /// <summary>The disc the picture stands on, in the picture's frame.</summary>
    public const string DiscName = "Disc";

    private static AnimatorController? controller;

    public static UiNode Tree() => new(PopupName)
    {
        active = false,
        setup = static go =>
        {
            go.AddComponent<CanvasGroup>();
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = NotificationAreaBuilder.Shared(ref controller, PopupTemplates.BuildController);
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        },
        children =
        {
            ScreenKit.Dimmer(),
            new UiNode("Dialog")
            {
                anchor = UiAnchor.center, size = DialogSize, setup = ScreenKit.Rounded(UiPalette.Panel, 24f),
                children =
                {
                    new UiNode("Header")
                    {
                        anchor = UiAnchor.topBand, size = new Vector2(-60f, 70f), offset = new Vector2(0f, -24f),
                        children = { ScreenKit.Label("HeaderText", null, "", 40, UiPalette.Header) },
                    },
                    Body(),
                    new UiNode("Buttons")
                    {
                        anchor = UiAnchor.bottomBand, size = new Vector2(0f, 100f),
                        children =
                        {
                            new UiNode("Anchor0") { anchor = UiAnchor.center, size = Vector2.Zero },
                            new UiNode("Anchor1") { anchor = UiAnchor.At(0.22f, 0.5f), size = Vector2.Zero },
                            new UiNode("Anchor2") { anchor = UiAnchor.At(0.78f, 0.5f), size = Vector2.Zero },
                        },
                    },
                    ScreenKit.Button("Button0", "popup.okay", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(240f, 72f)),
                    ScreenKit.Button("Button1", "common.no", UiPalette.Button, UiAnchor.At(0.22f, 0f), new Vector2(0f, 50f), new Vector2(220f, 72f)),
                    ScreenKit.Button("Button2", "common.yes", UiPalette.Button, UiAnchor.At(0.78f, 0f), new Vector2(0f, 50f), new Vector2(220f, 72f)),
                },
            },
        },
    };

    /// <summary>"Text" leaves room at the left for "Image", which holds the plain and the distance-field picture.</summary>
    private static UiNode Body() => new("Body")
    {
        anchor = UiAnchor.Span(new Vector2(0f, 0f), new Vector2(1f, 1f)), size = new Vector2(-60f, -220f), offset = new Vector2(0f, 10f),
        children =
        {
            new UiNode("Text")
            {
                setup = static go => ((RectTransform)go.transform).offsetMin = new Vector2(ImageFrameSize + 24f, 0f),
                children = { ScreenKit.Label("Label", null, "", 28, UiPalette.SoftText) },
            },
            new UiNode("Image")
            {
                anchor = UiAnchor.Left, size = new Vector2(ImageFrameSize, ImageFrameSize),
                children =
                {
                    // Darker than the light tints the pictures come in (the special cars' icon is white).
                    ScreenKit.Icon(DiscName, DistanceFieldShape.Circle, UiPalette.Button, UiAnchor.stretch, Vector2.Zero, 0f),
                    new UiNode("Image") { size = new Vector2(-40f, -40f), setup = static go => go.AddComponent<Image>().enabled = false },
                    new UiNode("SDFImage")
                    {
                        size = new Vector2(-40f, -40f),
                        setup = static go =>
                        {
                            var sdf = go.AddComponent<SdfImage>();
                            sdf.material = ScreenKit.sdfLook;
                            sdf.raycastTarget = false;
                            sdf.enabled = false;
                        },
                    },
                },
            },
        },
    };

    /// <summary>After the tree is built: the popup component, opening on its OK button; the two other buttons wait hidden.</summary>
    public static NotificationPopup Finish(GameObject popupObject)
    {
        for (int i = 1; i < NotificationPopup.ButtonCount; i++) popupObject.transform.Find(NotificationPopup.ButtonPath(i))?.gameObject.SetActive(false);
        var popup = popupObject.AddComponent<NotificationPopup>();
        popup.firstSelected = popupObject.transform.Find(NotificationPopup.ButtonPath(0))?.GetComponent<Velkin.Engine.UI.Button>();
        popup.dismissIdx = 0;
        return popup;
    }

    static NotificationPopupBuilder() => ProcessState.Register(typeof(NotificationPopupBuilder), ResetStatics);

    private static void ResetStatics()
    {
        controller = null;
    }
}
