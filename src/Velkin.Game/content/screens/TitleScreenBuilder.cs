using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The title screen over the waiting car: the name and its line at the top, the drive button in the middle
/// with vehicles and costumes beside it, settings at the top left and the road-theme button with its menu at
/// the bottom left, the games-service corner at the bottom right. The splash panel and the quit question wait hidden.
/// </summary>
internal static class TitleScreenBuilder
{
    public const string GameTitle = "VELKIN";
    public const int ThemeMenuSlots = 3;
    public const string TaglinePortraitName = "TaglinePortrait";
    public const string BadgeName = "Badge";
    public const float BadgeSize = 92f;
    public const float BadgeRock = 8f;
    /// <summary>The font scale of the big captions in languages other than English, whose words run longer.</summary>
    public const float CaptionScaleTranslated = 0.85f;
    /// <summary>The name's scale on a 4:3 screen and on one 7:3 wide: 1 at about 16:9.</summary>
    public const float TitleScaleNarrow = 0.85f, TitleScaleWide = 1.15f;
    /// <summary>The vignette's width-to-depth ratio on a 4:3 screen and on one 7:3 wide.</summary>
    public const float VignetteRatioNarrow = 3.6f, VignetteRatioWide = 4.6f;
    /// <summary>Below the game canvas's own order (0), so the shade draws before every other graphic of it.</summary>
    public const int VignetteSortingOrder = -1;
    /// <summary>
    /// The toast's middle as a share of the height: the corners along the bottom hold the road and sign-in buttons, so
    /// it stands over the road between the notices under the line and the drive button's row.
    /// </summary>
    public const float ToastHeight = 0.44f;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Start]);
        screen.children.Add(Main());
        screen.children.Add(Splash());
        screen.children.Add(QuitDialog());
        screen.children.Add(NotificationPopupBuilder.Tree());
        return screen;
    }

    private static UiNode Main()
    {
        var main = new UiNode(StartScreen.MainPath)
        {
            children =
            {
                // Darkest behind the name, gone by the buttons: a ramp, so no edge crosses the road.
                // Its depth follows its width, a little shallower on wide screens where the name stands smaller against the road.
                new UiNode("Vignette") { anchor = UiAnchor.topBand, size = new Vector2(0f, 320f), sprite = ShadeRamp.sprite, color = new Color(0f, 0f, 0f, 0.4f), setup = VignetteDepth },
                ScreenKit.Label("Title", null, GameTitle, 132, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -70f), new Vector2(900f, 150f), shadow: true, also: TitleSize),
                // This project's badge, shown by the project enabler; its picture comes from the project's resources.
                new UiNode(BadgeName)
                {
                    anchor = UiAnchor.Top, offset = new Vector2(-300f, -98f), size = new Vector2(BadgeSize, BadgeSize), active = false,
                    setup = static go =>
                    {
                        go.AddComponent<Image>().raycastTarget = false;
                        var loader = go.AddComponent<ProjectImageLoader>();
                        loader.path = TitleBadge.Path;
                        loader.seasonalScale = 1.15f;
                    },
                },
                ScreenKit.Label("Tagline", "titlescreen.tagline", "", 34, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -214f), new Vector2(900f, 50f), shadow: true),
                // On a screen higher than wide the line breaks in two under a narrower name.
                ScreenKit.Label(TaglinePortraitName, "titlescreen.tagline", "", 30, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -214f), new Vector2(560f, 90f), shadow: true, active: false,
                    also: static go => go.GetComponent<Text>()!.horizontalOverflow = HorizontalWrapMode.Wrap),
                ScreenKit.Button(StartScreen.VehicleButtonPath, "titlescreen.vehicles", UiPalette.Button, UiAnchor.At(0.5f, 0.2f), new Vector2(-340f, 0f), new Vector2(270f, 88f)),
                ScreenKit.Button(StartScreen.StartButtonPath, "titlescreen.start", UiPalette.Accept, UiAnchor.At(0.5f, 0.2f), Vector2.Zero, new Vector2(340f, 116f), 56),
                ScreenKit.Button(StartScreen.CostumeButtonPath, "titlescreen.costumes", UiPalette.Button, UiAnchor.At(0.5f, 0.2f), new Vector2(340f, 0f), new Vector2(270f, 88f)),
                ScreenKit.Button(StartScreen.SettingsButtonPath, "settings.title", ScreenKit.Pill, UiAnchor.topLeft, new Vector2(24f, -22f), new Vector2(240f, 64f), 26),
                ScreenKit.Button(StartScreen.AutoRecordButtonPath, "ghosts.replay", UiPalette.Button, UiAnchor.topLeft, new Vector2(24f, -100f), new Vector2(200f, 56f), 24),
                ThemeButton(),
                ScreenKit.Label(StartScreen.ThemeNamePath, null, "", 30, UiPalette.Text, UiAnchor.bottomLeft, new Vector2(160f, 52f), new Vector2(320f, 48f), TextAnchor.MiddleLeft, shadow: true),
                ThemeMenu(),
                PlayGamesBuilder.Widget(),
                // Three notes between the tagline and the buttons: level with the tagline, they reach in under its
                // end on a 4:3 screen (or under a longer translation on any).
                NotificationAreaBuilder.Tree(UiAnchor.topRight, new Vector2(-16f, -258f), 0.88f),
            },
        };
        return main;
    }

    private static void TitleSize(GameObject go)
    {
        var scaler = go.AddComponent<AspectRatioScaler>();
        scaler.minimumScale = TitleScaleNarrow;
        scaler.maximumScale = TitleScaleWide;
    }

    private static void VignetteDepth(GameObject go)
    {
        // Drawn first of the whole interface: the run overlay's coin counter lies under the screens, and the shade
        // meant for the world behind the name would dull it.
        var order = go.AddComponent<Canvas>();
        order.overrideSorting = true;
        order.sortingOrder = VignetteSortingOrder;
        go.AddComponent<AspectRatioFitter>().aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        var scaler = go.AddComponent<AspectRatioFitterScaler>();
        scaler.minimumScale = VignetteRatioNarrow;
        scaler.maximumScale = VignetteRatioWide;
    }

    private static UiNode ThemeButton()
    {
        var button = new UiNode(StartScreen.ThemeButtonPath)
        {
            anchor = UiAnchor.bottomLeft, offset = new Vector2(28f, 28f), size = new Vector2(116f, 116f), setup = ScreenKit.ButtonSetup(ScreenKit.Pill, 30f),
        };
        button.children.Add(Picture(StartScreen.ThemeIconPath, ThemeIcons.Random, new Vector2(0f, 12f), 70f));
        button.children.Add(ScreenKit.Label("Label", "titlescreen.theme", "", 22, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 6f), new Vector2(110f, 28f), also: ScreenKit.BestFit));
        return button;
    }

    /// <summary>A row above the theme button: up to three themes, then the random one; the background is sized by the screen.</summary>
    private static UiNode ThemeMenu()
    {
        var menu = new UiNode(StartScreen.ThemeMenuPath)
        {
            // Above the vehicles button, which sits beside the road button, and clear of the drive button's top
            // (grown by its focus ring) where the menu's right end reaches over it: the open menu covers no control.
            anchor = UiAnchor.bottomLeft, offset = new Vector2(28f, 250f), size = new Vector2(120f * (ThemeMenuSlots + 1), 128f), active = false,
            children =
            {
                new UiNode("Background") { anchor = UiAnchor.Left, size = new Vector2(120f * (ThemeMenuSlots + 1), 128f), setup = ScreenKit.Rounded(UiPalette.Panel, 24f) },
            },
        };
        var row = new UiNode("Row") { anchor = UiAnchor.Left, size = new Vector2(120f * (ThemeMenuSlots + 1), 128f), layout = UiLayout.Row(12f, 10, TextAnchor.MiddleLeft, false), navigation = UiNavigation.Row };
        for (int i = 0; i < ThemeMenuSlots; i++) row.children.Add(ThemeSlot("Theme" + i, ThemeIcons.Names[i]));
        row.children.Add(ThemeSlot("Random", ThemeIcons.Random, "titlescreen.random"));
        menu.children.Add(row);
        return menu;
    }

    /// <summary>A holder in the theme's colour whose child "Button" carries the theme's picture.</summary>
    private static UiNode ThemeSlot(string name, string picture, string? captionKey = null)
    {
        // A fixed colour: the title paints each slot in its theme's colour.
        var slot = new UiNode(name) { preferred = new Vector2(100f, 100f), size = new Vector2(100f, 100f), color = UiPalette.Button.color };
        var button = new UiNode("Button") { size = Vector2.Zero, setup = ScreenKit.ButtonSetup(new Color(1f, 1f, 1f, 0.08f), 16f) };
        button.children.Add(Picture(StartScreen.ThemeIconPath, picture, new Vector2(0f, captionKey is null ? 0f : 10f), captionKey is null ? 84f : 66f));
        if (captionKey is not null) button.children.Add(ScreenKit.Label("Label", captionKey, "", 18, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 4f), new Vector2(96f, 24f), also: ScreenKit.BestFit));
        slot.children.Add(button);
        return slot;
    }

    /// <summary>A theme picture, drawn as it is (the pictures carry their own colours).</summary>
    private static UiNode Picture(string name, string picture, Vector2 offset, float size) => new(name)
    {
        anchor = UiAnchor.center, offset = offset, size = new Vector2(size, size),
        setup = go =>
        {
            var image = go.AddComponent<Image>();
            image.sprite = ThemeIcons.Get(picture);
            image.raycastTarget = false;
        },
    };

    private static UiNode Splash() => new(StartScreen.SplashPath)
    {
        active = false,
        children =
        {
            new UiNode("TapIcon")
            {
                anchor = UiAnchor.At(0.5f, 0.3f), size = new Vector2(420f, 90f),
                children = { ScreenKit.Button("ControllerButton", "titlescreen.tapicon", UiPalette.Accept, UiAnchor.center, Vector2.Zero, new Vector2(420f, 90f), 36) },
            },
            new UiNode("Present")
            {
                anchor = UiAnchor.At(0.5f, 0.14f), size = new Vector2(600f, 50f),
                children = { ScreenKit.Label("Text", null, "", 30, ScreenKit.Gold, shadow: true) },
            },
        },
    };

    /// <summary>"Dialog" with the question and "ConfirmQuit", "DismissQuit" and the corner "CloseQuit".</summary>
    private static UiNode QuitDialog() => new(StartScreen.QuitDialogPath)
    {
        active = false,
        setup = PopupTemplates.AddPopupParts,
        children =
        {
            ScreenKit.Dimmer(),
            new UiNode("Dialog")
            {
                anchor = UiAnchor.center, size = new Vector2(640f, 340f), setup = ScreenKit.Rounded(UiPalette.Panel, 24f), navigation = UiNavigation.Row,
                children =
                {
                    ScreenKit.Label("Header", "titlescreen.quit.title", "", 44, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -28f), new Vector2(560f, 60f)),
                    ScreenKit.Label("Body", "titlescreen.quit.body", "", 28, UiPalette.SoftText, UiAnchor.center, new Vector2(0f, 20f), new Vector2(560f, 90f)),
                    ScreenKit.Button("DismissQuit", "common.no", UiPalette.Button, UiAnchor.Bottom, new Vector2(-130f, 34f), new Vector2(220f, 72f)),
                    ScreenKit.Button("ConfirmQuit", "common.yes", ScreenKit.Danger, UiAnchor.Bottom, new Vector2(130f, 34f), new Vector2(220f, 72f)),
                    CloseButton(),
                },
            },
        },
    };

    private static UiNode CloseButton() => new("CloseQuit")
    {
        anchor = UiAnchor.topRight, offset = new Vector2(-14f, -14f), size = new Vector2(56f, 56f), setup = ScreenKit.ButtonSetup(UiPalette.Button, 28f),
        children = { ScreenKit.Bar("A", Vector2.Zero, new Vector2(30f, 7f), UiPalette.Text, 45f), ScreenKit.Bar("B", Vector2.Zero, new Vector2(30f, 7f), UiPalette.Text, -45f) },
    };

    /// <summary>After the tree is built: the quit question opens on "No"; the notifications and their popup get their components.</summary>
    public static void Finish(GameObject screen)
    {
        if (screen.transform.Find(StartScreen.MainPath + "/" + StartScreen.NotificationAreaPath) is { } area) NotificationAreaBuilder.Finish(area.gameObject);
        if (screen.transform.Find(StartScreen.NotificationPopupPath) is { } messagePopup) NotificationPopupBuilder.Finish(messagePopup.gameObject);
        if (screen.transform.Find(StartScreen.QuitDialogPath) is not { } quit || quit.GetComponent<PopupDialog>() is not { } popup) return;
        popup.firstSelected = quit.Find(StartScreen.DismissQuitPath)?.GetComponent<Velkin.Engine.UI.Button>();
        popup.dismissIdx = 0;
        var main = screen.transform.Find(StartScreen.MainPath)!;
        main.gameObject.AddComponent<ToastSpot>().at = new Vector2(0.5f, ToastHeight);
        main.gameObject.AddComponent<ProjectObjectEnabler>().morvoObjects = [main.Find(BadgeName)!.gameObject];
        // The badge rocks gently, as a wheel held at the start line.
        var rock = main.Find(BadgeName)!.gameObject.AddComponent<TweenRotation>();
        (rock.from, rock.to) = (new Vector3(0f, 0f, -BadgeRock), new Vector3(0f, 0f, BadgeRock));
        (rock.mode, rock.duration, rock.ignoreTimeScale, rock.randomStart) = (TweenMode.PingPong, 1.6f, true, true);
        rock.curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The name's and the line's dark rims take one colour together.
        var rims = main.gameObject.AddComponent<UIColorGroup>();
        foreach (string label in new[] { "Title", "Tagline", TaglinePortraitName }) rims.colorGroup.shadows.Add(main.Find(label)!.GetComponent<Outline>());
        rims.colorGroup.color = ScreenKit.LabelRim;
        foreach (string caption in new[] { StartScreen.StartButtonPath + "/Label", StartScreen.VehicleButtonPath + "/Label", StartScreen.CostumeButtonPath + "/Label", "Tagline", TaglinePortraitName })
            main.Find(caption)!.gameObject.AddComponent<TranslationFontSize>().scale = CaptionScaleTranslated;
        var lines = main.gameObject.AddComponent<AspectObjectHandler>();
        lines.ladscapeObject = main.Find("Tagline")!.gameObject;
        lines.portraitObject = main.Find(TaglinePortraitName)!.gameObject;
        ScreenTweens.Pulse(main.Find(StartScreen.StartButtonPath)!.gameObject);
        ScreenTweens.SlideIn(main.Find(StartScreen.ThemeMenuPath)!.gameObject, new Vector2(0f, -48f));
        // The road's theme is fixed for a ghost race: its button then reads as out of reach.
        var themeButton = main.Find(StartScreen.ThemeButtonPath)!;
        ScreenKit.DimWhenDisabled(themeButton.gameObject, themeButton.Find(StartScreen.ThemeIconPath)!.GetComponent<Graphic>()!, themeButton.Find("Label")!.GetComponent<Graphic>()!);
        Velkin.Engine.UI.Button? B(string path) => main.Find(path)?.GetComponent<Velkin.Engine.UI.Button>();
        var (vehicle, start, costume, settings, theme) = (B(StartScreen.VehicleButtonPath), B(StartScreen.StartButtonPath), B(StartScreen.CostumeButtonPath), B(StartScreen.SettingsButtonPath), B(StartScreen.ThemeButtonPath));
        ScreenNavigation.Link(start, left: vehicle, right: costume, up: settings, down: null);
        ScreenNavigation.Link(vehicle, left: theme, right: start, up: settings, down: theme);
        PlayGamesBuilder.FinishWidget(main.Find(PlayGamesBuilder.WidgetName)!);
        var signIn = B(PlayGamesBuilder.WidgetName + "/" + PlayGamesWidget.SignInButtonPath);
        // Found by direction: "up" reaches the notifications when any are shown and the settings otherwise, "down" the sign-in.
        if (costume is not null) costume.navigation = Navigation.defaultNavigation;
        ScreenNavigation.Link(signIn, left: start, right: null, up: costume, down: null);
        ScreenNavigation.Link(settings, left: null, right: null, up: null, down: start);
        // Up from the road button finds its menu when it is open, and the vehicles button otherwise.
        ScreenNavigation.Link(theme, left: null, right: vehicle, up: null, down: null);
        // The menu's row keeps to itself sideways; up and down find the nearest control that way.
        var slots = main.Find(StartScreen.ThemeMenuPath + "/Row")!.GetComponentsInChildren<Velkin.Engine.UI.Button>(true);
        for (int i = 0; i < slots.Length; i++)
            ScreenNavigation.Link(slots[i], i > 0 ? slots[i - 1] : null, i + 1 < slots.Length ? slots[i + 1] : null, null, null);
    }
}
