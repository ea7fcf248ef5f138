using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The leaderboards screen, kept hidden on the canvas: the social connect button, the leaderboard popup with one
/// collapsible distance panel of rows, the entry and name sign-up popups, the feedback line and the working spinner.
/// </summary>
internal static class LeaderboardsScreenBuilder
{
    public const string ScreenName = "LeaderboardsScreen";
    public const string BoardHolderPath = LeaderboardsScreen.LeaderboardDialogPath + "/Dialog/Board0";
    public const string PanelPath = BoardHolderPath + "/Panel";
    public const int RowCount = 8;
    private const float RowHeight = 46f;

    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);

    public static UiNode Tree() => new(ScreenName)
    {
        active = false,
        children =
        {
            // Under the coin counter, clear of the leaderboard popup.
            ScreenKit.Button(LeaderboardsScreen.ConnectFacebookPath, "leaderboards.connect", ScreenKit.Sky, UiAnchor.topRight, new Vector2(-24f, -110f), new Vector2(230f, 64f), 20),
            Popup(LeaderboardsScreen.LeaderboardDialogPath, BoardDialog()),
            Popup(LeaderboardsScreen.LeaderboardEntryDialogPath, EntryDialog()),
            Popup(LeaderboardsScreen.SignUpDialogPath, SignUpDialog()),
            Feedback(),
            Spinner(),
        },
    };

    /// <summary>An inactive popup root with its fade, its dimmer and its dialog.</summary>
    private static UiNode Popup(string name, UiNode dialog) => PopupTemplates.RootNode(name, dialog);

    private static UiNode BoardDialog() => new("Dialog")
    {
        anchor = UiAnchor.center, size = new Vector2(760f, 600f), setup = ScreenKit.Rounded(UiPalette.Panel, 26f),
        children =
        {
            ScreenKit.Label("Title", "leaderboards.title", "", 44, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -20f), new Vector2(700f, 58f), shadow: true),
            new UiNode("Board0") { anchor = UiAnchor.Top, offset = new Vector2(0f, -92f), size = new Vector2(700f, 480f), children = { Panel() } },
        },
    };

    /// <summary>The distance panel: a header that folds it, and its rows under "EntriesScrollview/Viewport/Entries".</summary>
    private static UiNode Panel()
    {
        // As tall as its rows, from the top of the view: the scroll view moves it.
        var entries = new UiNode("Entries")
        {
            anchor = new UiAnchor(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f)), layout = UiLayout.Column(6f, 0, TextAnchor.UpperCenter, false),
            setup = static go => go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize,
        };
        for (int i = 0; i < RowCount; i++) entries.children.Add(Row(i));
        var header = new UiNode(LeaderboardsScreen.LeaderboardItem.HeaderPath)
        {
            anchor = UiAnchor.topBand, size = new Vector2(0f, 60f), setup = ScreenKit.ButtonSetup(UiPalette.Button, 18f),
            children =
            {
                ScreenKit.Icon("Icon", DistanceFieldShape.Star, ScreenKit.Gold, UiAnchor.Left, new Vector2(16f, 0f), 36f),
                ScreenKit.Label("Label", "leaderboards.distance", "", 28, UiPalette.Text, UiAnchor.Left, new Vector2(66f, 0f), new Vector2(560f, 50f), TextAnchor.MiddleLeft, shadow: true),
            },
        };
        return new UiNode("Panel")
        {
            anchor = UiAnchor.stretch,
            setup = static go => go.AddComponent<Animator>().runtimeAnimatorController = FoldController(),
            children =
            {
                header,
                new UiNode("EntriesScrollview")
                {
                    anchor = UiAnchor.stretch, offset = new Vector2(0f, -36f), size = new Vector2(0f, -72f),
                    setup = static go => go.AddComponent<CanvasGroup>(),
                    children = { new UiNode("Viewport") { anchor = UiAnchor.stretch, setup = static go => go.AddComponent<RectMask2D>(), children = { entries } } },
                    finish = AddScrolling,
                },
            },
        };
    }

    /// <summary>
    /// The rows scroll in their view by drag, wheel, keys, pad and stick, clamped at the ends; a finger's drag
    /// anywhere on the view scrolls too, and the selected row is kept in view.
    /// </summary>
    private static void AddScrolling(GameObject view)
    {
        var scroll = view.AddComponent<TarvexScrollRect>();
        scroll.viewport = view.transform.Find("Viewport") as RectTransform;
        scroll.content = view.transform.Find("Viewport/Entries") as RectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.AddComponent<ScrollElement>();
        view.AddComponent<ScrollToSelected>();
    }

    /// <summary>One row: rank, the player's social button, name and distance; hidden until filled.</summary>
    private static UiNode Row(int index) => new("Entry" + index)
    {
        size = new Vector2(680f, RowHeight), preferred = new Vector2(680f, RowHeight), active = false, setup = static go =>
        {
            ScreenKit.Rounded(RowColor, 12f)(go);
            go.AddComponent<LeaderboardEntry>();
        },
        children =
        {
            ScreenKit.Label(LeaderboardEntry.RankPath, null, "", 26, ScreenKit.Gold, UiAnchor.Left, new Vector2(12f, 0f), new Vector2(70f, 40f), TextAnchor.MiddleRight),
            new UiNode(LeaderboardEntry.SocialButtonPath)
            {
                anchor = UiAnchor.Left, offset = new Vector2(96f, 0f), size = new Vector2(36f, 36f), setup = ScreenKit.ButtonSetup(ScreenKit.Sky, 18f),
                children = { ScreenKit.Icon("Icon", DistanceFieldShape.Circle, UiPalette.Text, UiAnchor.center, Vector2.Zero, 16f) },
            },
            ScreenKit.Label(LeaderboardEntry.NamePath, null, "", 26, UiPalette.Text, UiAnchor.Left, new Vector2(146f, 0f), new Vector2(360f, 40f), TextAnchor.MiddleLeft),
            ScreenKit.Label(LeaderboardEntry.DistancePath, null, "", 26, UiPalette.Text, UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(160f, 40f), TextAnchor.MiddleRight),
        },
    };

    /// <summary>"Open" unfolds the rows and "Close" folds them away.</summary>
    private static AnimatorController FoldController()
    {
        var controller = new AnimatorController("LeaderboardPanel");
        controller.AddParameter("Open", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Close", AnimatorControllerParameterType.Trigger);
        var closedClip = new AnimationClip("PanelClosed");
        closedClip.SetCurve("EntriesScrollview", typeof(CanvasGroup), "alpha", AnimationCurve.Constant(0f, 0.1f, 0f));
        closedClip.SetCurve("EntriesScrollview", typeof(Transform), "localScale.y", AnimationCurve.Constant(0f, 0.1f, 0f));
        var openClip = new AnimationClip("PanelOpen");
        openClip.SetCurve("EntriesScrollview", typeof(CanvasGroup), "alpha", AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f));
        openClip.SetCurve("EntriesScrollview", typeof(Transform), "localScale.y", AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f));
        var closed = controller.AddState("Closed", closedClip);
        var open = controller.AddState("Open", openClip);
        controller.defaultState = closed;
        controller.AddAnyStateTransition(open).AddCondition(AnimatorConditionMode.If, 0f, "Open");
        controller.AddAnyStateTransition(closed).AddCondition(AnimatorConditionMode.If, 0f, "Close");
        return controller;
    }

    private static UiNode EntryDialog() => new("Dialog")
    {
        anchor = UiAnchor.center, size = new Vector2(560f, 300f), setup = ScreenKit.Rounded(UiPalette.Panel, 24f),
        children =
        {
            ScreenKit.Label("Title", "leaderboards.entry", "", 38, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(500f, 52f), shadow: true),
            ScreenKit.Label("Name", null, "", 30, UiPalette.Text, UiAnchor.center, new Vector2(0f, 20f), new Vector2(500f, 44f)),
            ScreenKit.Label("Distance", null, "", 30, ScreenKit.Gold, UiAnchor.center, new Vector2(0f, -30f), new Vector2(500f, 44f)),
        },
    };

    private static UiNode SignUpDialog() => new("Dialog")
    {
        anchor = UiAnchor.center, size = new Vector2(600f, 340f), setup = ScreenKit.Rounded(UiPalette.Panel, 24f),
        children =
        {
            ScreenKit.Label("Title", "leaderboards.signup", "", 36, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(540f, 52f), shadow: true),
            NameField(),
            ScreenKit.Button("Submit", "leaderboards.submit", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(240f, 68f), 28),
        },
    };

    /// <summary>
    /// "InputField": a light box holding the typed name ("Text"), the grey prompt while it is empty
    /// ("Placeholder") and the caret; the box lights up while it has the keyboard.
    /// </summary>
    private static UiNode NameField() => new("InputField")
    {
        anchor = UiAnchor.center, offset = new Vector2(0f, 10f), size = new Vector2(480f, 70f), preferred = new Vector2(480f, 70f),
        setup = static go =>
        {
            ScreenKit.Rounded(new Color(1f, 1f, 1f, 1f), 14f)(go);
            var field = go.AddComponent<InputField>();
            field.colors = FieldColors;
        },
        children =
        {
            ScreenKit.Label("Placeholder", "leaderboards.name", "", 30, UiPalette.SoftText, UiAnchor.center, Vector2.Zero, new Vector2(440f, 60f), TextAnchor.MiddleLeft),
            ScreenKit.Label("Text", null, "", 30, UiPalette.Text, UiAnchor.center, Vector2.Zero, new Vector2(440f, 60f), TextAnchor.MiddleLeft),
        },
    };

    /// <summary>After the tree is built: the field finds its text, prompt and caret.</summary>
    /// <summary>
    /// The board opens with its panel's header focused: with no control of its own chosen, the focus and its ring
    /// stayed on the screen behind the dialog, ringing a button the dialog hides.
    /// </summary>
    public static void FocusBoardHeader(Transform screen)
    {
        if (screen.Find(LeaderboardsScreen.LeaderboardDialogPath)?.GetComponent<PopupDialog>() is { } popup)
            popup.firstSelected = screen.Find(PanelPath + "/" + LeaderboardsScreen.LeaderboardItem.HeaderPath)?.GetComponent<Velkin.Engine.UI.Button>();
    }

    public static void FinishNameField(Transform screen)
    {
        if (screen.Find(LeaderboardsScreen.NameInputFieldPath) is not { } box || box.GetComponent<InputField>() is not { } field) return;
        var text = box.Find("Text")!.GetComponent<Text>()!;
        var caretObject = new GameObject("Caret", text.transform);
        var rt = caretObject.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(3f, 38f);
        var caret = caretObject.AddComponent<Image>();
        UiPalette.Text.Paint(caret);
        caret.raycastTarget = false;
        caret.enabled = false;
        field.textComponent = text;
        field.placeholder = box.Find("Placeholder")!.GetComponent<Text>();
        field.caret = caret;
        field.targetGraphic = box.GetComponent<Graphic>();
    }

    private static readonly ColorBlock FieldColors = new()
    {
        normalColor = new Color(1f, 1f, 1f, 0.12f), highlightedColor = new Color(1f, 1f, 1f, 0.18f), pressedColor = new Color(1f, 1f, 1f, 0.24f),
        selectedColor = new Color(1f, 1f, 1f, 0.22f), disabledColor = new Color(1f, 1f, 1f, 0.06f), colorMultiplier = 1f, fadeDuration = 0.1f,
    };

    /// <summary>The feedback line: fades in at each "Reset", holds and fades out.</summary>
    private static UiNode Feedback() => new("Feedback")
    {
        anchor = UiAnchor.At(0.5f, 0.12f), size = new Vector2(900f, 56f),
        setup = static go =>
        {
            go.AddComponent<CanvasGroup>().alpha = 0f;
            go.AddComponent<Animator>().runtimeAnimatorController = FeedbackController();
        },
        children = { ScreenKit.Label("Text", null, "", 30, UiPalette.Text, shadow: true) },
    };

    private static AnimatorController FeedbackController() => ScreenKit.FeedbackController("LeaderboardFeedback");

    /// <summary>A ring with a dot that circles while work is under way.</summary>
    private static UiNode Spinner() => new(LeaderboardsScreen.SpinnerPath)
    {
        // Pivoted at its middle, so it turns in place under the connect button.
        anchor = new UiAnchor(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f)), offset = new Vector2(-139f, -222f), size = new Vector2(64f, 64f), active = false,
        setup = static go =>
        {
            var rotator = go.AddComponent<Rotator>();
            rotator.useUnscaledTime = true;
            rotator.zRotationSpeed = -270;
        },
        children = { ScreenKit.Icon("Ring", DistanceFieldShape.Ring, ScreenKit.Gold, UiAnchor.center, Vector2.Zero, 64f), ScreenKit.Icon("Dot", DistanceFieldShape.Circle, UiPalette.Text, UiAnchor.center, new Vector2(0f, 27f), 18f) },
    };
}
