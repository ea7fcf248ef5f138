using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Content;

/// <summary>
/// The popup templates: a two-button question popup and the generic dialog that is filled at run time. Both
/// start inactive, open with "Closed" false and close through the "Closed" state, whose last event deactivates them.
/// </summary>
public static class PopupTemplates
{
    public const int DynamicDialogOptionSlots = 4;
    public const float OpenSeconds = 0.2f;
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
        var root = Root("PopupDialog");
        var dialog = Rect("Dialog", root.transform);
        Label("HeaderText", Rect("Header", dialog.transform).transform);
        Label("Text", Rect("Body", dialog.transform).transform);
        var options = Rect("Options", dialog.transform);
        var yes = OptionButton("Yes", options.transform, 1);
        OptionButton("No", options.transform, 0);
        var popup = root.GetComponent<PopupDialog>()!;
        popup.firstSelected = yes;
        popup.dismissIdx = 0;
        return root;
    }

    /// <summary>"Margins/Dialog" with "Header", "Content/Text", "Content/ImageField" and "Options" of four buttons.</summary>
    public static GameObject BuildDynamicDialog()
    {
        var root = Root("DynamicDialog");
        var dialog = Rect("Dialog", Rect("Margins", root.transform).transform);
        Label("HeaderText", Rect("Header", dialog.transform).transform);
        var content = Rect("Content", dialog.transform);
        Label("Text", content.transform);
        ImageField(content.transform);
        var options = Rect("Options", dialog.transform);
        options.AddComponent<HorizontalLayoutGroup>();
        Velkin.Engine.Button? first = null;
        for (int i = 0; i < DynamicDialogOptionSlots; i++)
        {
            var button = OptionButton("Option" + i, options.transform, i);
            ImageField(button.transform);
            first ??= button;
        }
        var popup = root.GetComponent<PopupDialog>()!;
        popup.firstSelected = first;
        popup.dismissIdx = -1;
        return root;
    }

    /// <summary>Bool "Closed"; "Open" fades the group in, "Closed" fades it out and ends in "DisableSelf".</summary>
    public static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Popup");
        controller.AddParameter("Closed", AnimatorControllerParameterType.Bool);
        var openClip = new AnimationClip("PopupOpen");
        openClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 0f, OpenSeconds, 1f));
        var closeClip = new AnimationClip("PopupClosed");
        closeClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 1f, CloseSeconds, 0f));
        closeClip.AddEvent(new AnimationEvent(CloseSeconds, nameof(PopupDialog.DisableSelf)));
        var open = controller.AddState("Open", openClip);
        var closed = controller.AddState("Closed", closeClip);
        controller.defaultState = open;
        open.AddTransition(closed).AddCondition(AnimatorConditionMode.If, 0f, "Closed");
        closed.AddTransition(open).AddCondition(AnimatorConditionMode.IfNot, 0f, "Closed");
        return controller;
    }

    private static GameObject Root(string name)
    {
        var root = Rect(name, null);
        root.SetActive(false);
        root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = BuildController();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        root.AddComponent<PopupDialog>();
        return root;
    }

    private static GameObject Rect(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    private static Text Label(string name, Transform parent) => Rect(name, parent).AddComponent<Text>();

    private static Velkin.Engine.Button OptionButton(string name, Transform parent, int result)
    {
        var go = Rect(name, parent);
        go.AddComponent<Image>();
        var button = go.AddComponent<Velkin.Engine.Button>();
        var binding = go.AddComponent<PopupOptionButton>();
        binding.result = result;
        button.onClick.AddListener(binding.Choose);
        Label("Text", go.transform);
        return button;
    }

    private static void ImageField(Transform parent)
    {
        var field = Rect("ImageField", parent);
        Rect("Image", field.transform).AddComponent<Image>();
        Rect("SDF", field.transform).AddComponent<SdfImage>();
    }
}
