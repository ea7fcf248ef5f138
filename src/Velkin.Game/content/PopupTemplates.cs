/*
 * Builds two popup objects in code, each from a tree of UiNode descriptions that is turned into
 * game objects in one go. The manifest rows pair each builder with the child paths that must exist
 * in its result, so a renamed node has to be changed in the tree, in those rows and in the lookups
 * of the builders together. A builder describes its dialog, Root wraps it with the dimmer and the
 * popup parts, and only then can the builder fetch the PopupDialog and set its first selection and
 * dismiss index. Fading and switching off are left to the animator controller that AddPopupParts
 * attaches.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content;

/// <summary>
/// The popup templates: a two-button question popup and the generic dialog that is filled at run time. Both
/// start inactive, open with "Closed" false and close through the "Closed" state, whose last event deactivates them.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// Sets both the buttons built and their results: 4 gives Option0 to Option3 with results 0 to
    /// 3. It must stay at least 1, because the manifest and the first selection both look up
    /// Option0.
    /// </summary>
    public const int DynamicDialogOptionSlots = 4;
    public const float OpenSeconds = 0.2f;
    /// <summary>
    /// Times both the end of the fade and the DisableSelf event, so the two move together when it
    /// changes.
    /// </summary>
    public const float CloseSeconds = 0.2f;

    /// <summary>The manifest rows, with the child paths the dialogs look up.</summary>
    public static readonly IReadOnlyList<ContentEntry> entries =
    [
        ContentEntry.Template(ContentPaths.PopupDialog, BuildPopup,
            ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.HeaderText, ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.BodyText,
            ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.Options + "/Yes", ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.Options + "/No"),
        ContentEntry.Template(ContentPaths.DynamicDialog, BuildDynamicDialog,
            ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.HeaderText,
            ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.ContentText,
            ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.ContentImage + "/" + ContentPaths.Popup.FieldImage,
            ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.ContentImage + "/" + ContentPaths.Popup.FieldSdf,
            ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.Options + "/Option0/" + ContentPaths.Popup.ImageField),
    ];

    /// <summary>"Dialog" with "Header/HeaderText", "Body/Text" and "Options" holding "Yes" (result 1) and "No" (result 0).</summary>
    public static GameObject BuildPopup()
    {
        var root = Root("PopupDialog", new UiNode(ContentPaths.Popup.Dialog)
        {
            anchor = UiAnchor.center, size = new Vector2(640f, 340f), color = UiPalette.Panel,
            children =
            {
                Header(),
                new UiNode("Body")
                {
                    anchor = UiAnchor.Span(new Vector2(0f, 0.3f), new Vector2(1f, 0.78f)), size = new Vector2(-48f, 0f),
                    children = { new UiNode("Text") { text = new UiText("", 28, UiPalette.SoftText) } },
                },
                Options(UiLayout.Row(32f, 16), OptionButton("Yes", "Yes", 1, UiPalette.Accept), OptionButton("No", "No", 0, UiPalette.Button)),
            },
        });
        // Present because RootNode's setup, AddPopupParts, has run during the build.
        var popup = root.GetComponent<PopupDialog>()!;
        popup.firstSelected = root.transform.Find(ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.Options + "/Yes")!.GetComponent<Velkin.Engine.UI.Button>();
        // The same number as the result of "No", so a dismissal counts as that answer.
        popup.dismissIdx = 0;
        return root;
    }

    /// <summary>"Margins/Dialog" with "Header", "Content/Text", "Content/ImageField" and "Options" of four buttons.</summary>
    public static GameObject BuildDynamicDialog()
    {
        var options = Enumerable.Range(0, DynamicDialogOptionSlots)
            .Select(i =>
            {
                // The index is both the name suffix and the result, so Option2 answers 2. The
                // label stays empty until the dialog is filled.
                var button = OptionButton("Option" + i, "", i, UiPalette.Button);
                button.children.Add(ImageField());
                return button;
            })
            .ToArray();
        var root = Root("DynamicDialog", new UiNode("Margins")
        {
            size = new Vector2(-80f, -80f),
            children =
            {
                new UiNode(ContentPaths.Popup.Dialog)
                {
                    // The height and the content's span belong together: of 440 units, the content
                    // takes 0.26 to 0.82, about 114 to 361, which clears the 104 unit option band
                    // below and the 72 unit header that begins at 368. A new height or band size
                    // means working out the span again.
                    anchor = UiAnchor.center, size = new Vector2(760f, 440f), color = UiPalette.Panel,
                    children =
                    {
                        Header(),
                        new UiNode("Content")
                        {
                            anchor = UiAnchor.Span(new Vector2(0f, 0.26f), new Vector2(1f, 0.82f)), size = new Vector2(-48f, 0f),
                            children = { new UiNode("Text") { text = new UiText("", 26, UiPalette.SoftText) }, ImageField() },
                        },
                        Options(UiLayout.Row(16f, 16), options),
                    },
                },
            },
        });
        var popup = root.GetComponent<PopupDialog>()!;
        popup.firstSelected = root.transform.Find(ContentPaths.Popup.MarginsDialog + "/" + ContentPaths.Popup.Options + "/Option0")!.GetComponent<Velkin.Engine.UI.Button>();
        // Option results start at 0, so -1 tells a dismissal apart from every button.
        popup.dismissIdx = -1;
        return root;
    }

    /// <summary>Bool "Closed"; "Open" fades the group in, "Closed" fades it out and ends in "DisableSelf".</summary>
    public static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Popup");
        controller.AddParameter("Closed", AnimatorControllerParameterType.Bool);
        var openClip = new AnimationClip("PopupOpen");
        // The empty path aims the curve at the animator's own object, so the CanvasGroup must sit
        // beside the Animator and not on a child.
        openClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 0f, OpenSeconds, 1f));
        var closeClip = new AnimationClip("PopupClosed");
        closeClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 1f, CloseSeconds, 0f));
        // The event is found by method name on the animator's object, which is why PopupDialog is
        // added to that same root. Without it the popup would be transparent but still active.
        closeClip.AddEvent(new AnimationEvent(CloseSeconds, nameof(PopupDialog.DisableSelf)));
        var open = controller.AddState("Open", openClip);
        var closed = controller.AddState("Closed", closeClip);
        // An activated popup starts in the fade from alpha 0, with no parameter to set first.
        controller.defaultState = open;
        // If and IfNot test only the bool, so the 0 threshold has no effect. The way back lets a
        // popup fade in again when "Closed" is cleared.
        open.AddTransition(closed).AddCondition(AnimatorConditionMode.If, 0f, "Closed");
        closed.AddTransition(open).AddCondition(AnimatorConditionMode.IfNot, 0f, "Closed");
        return controller;
    }

    /// <summary>The fade group, its animator on unscaled time and the popup behaviour that every popup root carries.</summary>
    public static void AddPopupParts(GameObject go)
    {
        go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = BuildController();
        // Scaled time stands still at time scale 0; a popup closed during such a pause would never
        // reach the event that deactivates it.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        go.AddComponent<PopupDialog>();
    }

    /// <summary>An inactive, full-screen popup root with its fade, its dimmer and its dialog.</summary>
    public static UiNode RootNode(string name, UiNode dialog) => new(name)
    {
        active = false,
        setup = AddPopupParts,
        children = { new UiNode("ScreenDimmer") { color = UiPalette.Dimmer }, dialog },
    };

    /// <summary>
    /// Built without a parent and inactive, so whoever uses the result has to place and activate
    /// it.
    /// </summary>
    private static GameObject Root(string name, UiNode dialog) => RootNode(name, dialog).Build(null);

    private static UiNode Header() => new(ContentPaths.Popup.Header)
    {
        anchor = UiAnchor.topBand, size = new Vector2(0f, 72f), color = UiPalette.Header,
        children = { new UiNode("HeaderText") { text = new UiText("", 34, UiPalette.Text) } },
    };

    private static UiNode Options(UiLayout layout, params UiNode[] buttons)
    {
        var options = new UiNode(ContentPaths.Popup.Options)
        {
            anchor = UiAnchor.bottomBand, size = new Vector2(0f, 104f), layout = layout, navigation = UiNavigation.Row,
        };
        // The order of the arguments becomes the order of the children in the row, so "Yes" comes
        // before "No" and Option0 comes first.
        options.children.AddRange(buttons);
        return options;
    }

    /// <summary>A button that closes its popup with <paramref name="result"/>, its label in the child "Text".</summary>
    private static UiNode OptionButton(string name, string label, int result, UiColour color) => new(name)
    {
        color = color, preferred = new Vector2(220f, 68f),
        setup = go =>
        {
            var button = go.AddComponent<Velkin.Engine.UI.Button>();
            var binding = go.AddComponent<PopupOptionButton>();
            // Each button carries its own result, so the same Choose method can serve them all.
            binding.result = result;
            button.onClick.AddListener(binding.Choose);
        },
        children = { new UiNode("Text") { text = new UiText(label, 28, UiPalette.Text) } },
    };

    /// <summary>An image slot: a plain "Image" and a distance-field "SDF", both empty until filled.</summary>
    private static UiNode ImageField() => new(ContentPaths.Popup.ImageField)
    {
        children =
        {
            new UiNode(ContentPaths.Popup.FieldImage) { setup = static go => go.AddComponent<Image>() },
            new UiNode(ContentPaths.Popup.FieldSdf) { setup = static go => go.AddComponent<SdfImage>() },
        },
    };
}
