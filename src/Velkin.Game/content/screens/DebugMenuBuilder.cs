/*
 * Builds the developer menu and its three overlays, and attaches the components that run them.
 * Build turns the Menu description into objects, lets FinishToggles wire the switches, and only
 * then adds the menu's own component. The overlays share one box layout and differ in name, place
 * and component. The menu and two overlays are made on each call, while the frame-rate overlay is
 * made only when no live one exists.
 */
using Velkin.Game.App;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The developer menu and the overlays it switches: the loading-times and advertising overlays on the interface
/// canvas, the frame-rate overlay on a canvas of its own that outlives scenes. The overlays are built active so
/// each registers itself and then follows its switch; the menu starts hidden.
/// </summary>
internal static class DebugMenuBuilder
{
    public const string MenuName = "DebuggerScreen";
    public const string AdsOverlayName = "AdsDebugger";
    public const string LoadingOverlayName = "LoadingDebugger";
    public const string QualityCanvasName = "QualityDebugCanvas";
    public const string QualityOverlayName = "QualityDebugger";

    /// <summary>
    /// Expects the interface canvas as parent. Calling it for a new scene's canvas gives that
    /// canvas its own menu, loading and advertising overlays, while a surviving frame-rate overlay
    /// is reused.
    /// </summary>
    public static void Build(Transform canvas)
    {
        var menu = Menu().Build(canvas);
        // The toggles are in place before DebuggerScreen is added, so it never meets a menu
        // without them.
        FinishToggles(menu.transform);
        menu.AddComponent<DebuggerScreen>();
        // After the menu, so the overlays it switches on show over it.
        Overlay(canvas, LoadingOverlayName, new Vector2(16f, -170f)).AddComponent<LoadingDebugger>();
        // The boxes are 140 units high and stack down the left edge with 10 units between them:
        // frame rate from 20 to 160, loading times from 170 to 310, advertising from 320 to 460. A
        // change of height means moving the offsets too.
        Overlay(canvas, AdsOverlayName, new Vector2(16f, -320f)).AddComponent<AdsDebugger>();
        // The pattern rules out null and the second test an instance whose object has been
        // destroyed. In either case a new overlay is built; otherwise the existing one stays and
        // no duplicate appears.
        if (QualityDebugger.instance is not { } quality || !quality)
        {
            var own = SceneParts.OverlayCanvas(null, QualityCanvasName, 5);
            var overlay = Overlay(own.transform, QualityOverlayName, new Vector2(16f, -20f));
            // The label is assigned after AddComponent returns, so code that runs while the
            // component is being added cannot count on it.
            overlay.AddComponent<QualityDebugger>().text = overlay.transform.Find("Text")!.GetComponent<Text>();
        }
    }

    /// <summary>A dark box at the top left holding the overlay's "Text".</summary>
    private static GameObject Overlay(Transform parent, string name, Vector2 offset) => new UiNode(name)
    {
        anchor = UiAnchor.topLeft, offset = offset, size = new Vector2(420f, 140f), color = ScreenKit.Shade,
        setup = static go => go.GetComponent<Image>()!.raycastTarget = false,
        children = { new UiNode("Text") { anchor = UiAnchor.stretch, size = new Vector2(-16f, -12f), text = new UiText("", 18, UiPalette.Text, TextAnchor.UpperLeft) } },
    }.Build(parent);

    private static UiNode Menu()
    {
        // The text area spans 0.05 to 0.55 of the width and the buttons 0.6 to 0.95, so the two
        // columns never overlap whatever the screen's width.
        var menu = new UiNode(MenuName)
        {
            active = false,
            children =
            {
                ScreenKit.Dimmer(),
                new UiNode("ScrollView")
                {
                    anchor = UiAnchor.Span(new Vector2(0.05f, 0.08f), new Vector2(0.55f, 0.92f)), setup = ScreenKit.Rounded(UiPalette.Panel, 18f),
                    children =
                    {
                        new UiNode("Viewport")
                        {
                            // On a stretched node a negative size is an inset: 24 units less in
                            // each direction leaves a 12-unit margin inside the rounded panel.
                            anchor = UiAnchor.stretch, size = new Vector2(-24f, -24f),
                            children = { new UiNode("Content") { anchor = UiAnchor.stretch, children = { new UiNode("Text") { anchor = UiAnchor.stretch, text = new UiText("", 20, UiPalette.SoftText, TextAnchor.UpperLeft) } } } },
                        },
                    },
                },
                new UiNode("Buttons")
                {
                    anchor = UiAnchor.Span(new Vector2(0.6f, 0.08f), new Vector2(0.95f, 0.92f)), layout = UiLayout.Column(10f), navigation = UiNavigation.Column,
                    children =
                    {
                        ScreenKit.Button("Home", "debug.home", UiPalette.Accept, UiAnchor.center, Vector2.Zero, new Vector2(360f, 64f), 26),
                        ScreenKit.Button("AdMediation", "debug.admediation", UiPalette.Button, UiAnchor.center, Vector2.Zero, new Vector2(360f, 64f), 24),
                        ScreenKit.Button("IAP", "debug.iap", UiPalette.Button, UiAnchor.center, Vector2.Zero, new Vector2(360f, 64f), 24),
                        ScreenKit.Button("FirebaseID", "debug.firebaseid", UiPalette.Button, UiAnchor.center, Vector2.Zero, new Vector2(360f, 64f), 24),
                        Switch("LoadingTimes", "debug.loadingtimes"),
                        Switch("FrameRate", "debug.framerate"),
                        Switch("AdDebugger", "debug.addebugger"),
                    },
                },
            },
        };
        return menu;
    }

    /// <summary>A toggle: a box whose tick shows the state, and its caption.</summary>
    private static UiNode Switch(string name, string key) => new(name)
    {
        anchor = UiAnchor.center, size = new Vector2(360f, 64f), preferred = new Vector2(360f, 64f),
        setup = ScreenKit.Rounded(UiPalette.Button, 18f),
        children =
        {
            new UiNode("Box")
            {
                // The caption beside this box is narrowed by 72 units and shifted right by 36, so
                // only its left edge moves: in a 360-unit row it runs from 72 to 360, clear of the
                // tick.
                anchor = UiAnchor.Left, offset = new Vector2(36f, 0f), size = new Vector2(44f, 44f), setup = ScreenKit.Rounded(UiPalette.Panel, 10f),
                children = { ScreenKit.Icon("Checkmark", DistanceFieldShape.Check, UiPalette.Accept, UiAnchor.center, Vector2.Zero, 40f) },
            },
            ScreenKit.Label("Label", key, "", 24, UiPalette.Text, UiAnchor.stretch, new Vector2(36f, 0f), new Vector2(-72f, 0f)),
        },
    };

    /// <summary>Adds the toggles once their boxes exist: the tick is each toggle's graphic.</summary>
    private static void FinishToggles(Transform menu)
    {
        // These paths must lead to the nodes Menu makes with Switch. Renaming a switch or its
        // parent there without changing the path leaves the lookup below with null, and the next
        // line throws.
        foreach (string path in new[] { DebuggerScreen.LoadingTimesPath, DebuggerScreen.FrameRatePath, DebuggerScreen.AdDebuggerPath })
        {
            var node = menu.Find(path)!;
            var toggle = node.gameObject.AddComponent<Toggle>();
            // The row's rounded background is what the toggle tints on hover and press; the tick
            // is a separate graphic that shows only whether it is on.
            toggle.targetGraphic = node.GetComponent<Graphic>();
            toggle.graphic = node.Find("Box/Checkmark")!.GetComponent<Graphic>();
            // Without a transition the tick appears and vanishes at once instead of fading.
            toggle.toggleTransition = Toggle.ToggleTransition.None;
            // Starts the switch off without raising its change event, so building the menu does
            // not count as a user's choice.
            toggle.SetIsOnWithoutNotify(false);
        }
    }
}
