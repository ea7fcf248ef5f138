using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The run overlay under every screen: the distance at the top, the thrown distance below it, the coin
/// counter at the top right, the crash-effect panel at the top left (it slides down into view when its timer
/// starts), the effect's message, the ghost-race line and the end screens' backdrop.
/// </summary>
internal static class RunOverlayBuilder
{
    public const string Name = "CommonScreen";
    public const float EndScreenFadeSeconds = 0.5f;

    /// <summary>Where the crash-effect panel waits, above the screen, before it slides down to -130.</summary>
    public const float CrashPanelStartY = 110f;

    /// <summary>The crash-effect panel's left edge, its size, and how far below the top its upper edge rests once slid down.</summary>
    private const float CrashPanelX = 30f, CrashPanelSize = 104f, CrashPanelRestY = -CommonScreen.PanelSlideEnd;

    public static GameObject Build(Transform canvas)
    {
        var root = new UiNode(Name)
        {
            children =
            {
                // The end screens' backdrop darkens over half a second when it first comes up.
                new UiNode(CommonScreen.EndScreenFadePath)
                {
                    color = ScreenKit.Shade, active = false,
                    setup = static go =>
                    {
                        var fade = go.AddComponent<FadeImageOverTime>();
                        fade.endColor = ScreenKit.Shade.color;
                        fade.startColor = fade.endColor with { a = 0f };
                        fade.duration = EndScreenFadeSeconds;
                    },
                },
                DistancePill(),
                ThrownDistance(),
                CoinCounter(),
                CrashEffectPanel(),
                // The effect's name beside its panel, as the panel's caption: out at the left, clear of the crash
                // screen's title in the middle and of the distances above it, however wide the window.
                new UiNode(CommonScreen.CrashEffectNamePath)
                {
                    anchor = UiAnchor.topLeft, offset = new Vector2(CrashPanelX + CrashPanelSize + 18f, -(CrashPanelRestY + (CrashPanelSize - 50f) / 2f)), size = new Vector2(420f, 50f), active = true,
                    children = { ScreenKit.Label("Text", null, "", 34, ScreenKit.Gold, align: TextAnchor.MiddleLeft, shadow: true, active: false) },
                },
                // The ghost race's line: low over the road behind the car, above the crash screen's buttons and clear
                // of its title, of the run display's pickup line up where the title stands, and of the speedometer.
                new UiNode(CommonScreen.FeedbackPath)
                {
                    anchor = UiAnchor.At(0.5f, 0.22f), size = new Vector2(620f, 50f), active = false,
                    setup = static go =>
                    {
                        go.AddComponent<CanvasGroup>().alpha = 0f;
                        go.AddComponent<Animator>().runtimeAnimatorController = FeedbackController();
                    },
                    children = { ScreenKit.Label("Text", null, "", 32, UiPalette.Text, shadow: true) },
                },
            },
        }.Build(canvas);
        root.AddComponent<CommonScreen>();
        // The throw's length comes up in the frame of the crash, its figure set then.
        if (root.transform.Find(CommonScreen.DriverDistancePath) is { } thrown) ScreenGlyphs.Request(thrown.gameObject, "+0123456789");
        return root;
    }

    private static AnimatorController FeedbackController() => ScreenKit.FeedbackController("Feedback");

    /// <summary>
    /// The throw's length, right-aligned against the middle with what it is after it ("+12 m thrown"): the figure
    /// stays up over the end screens beside the run's distance and must not read as a second score.
    /// </summary>
    private static UiNode ThrownDistance()
    {
        var figure = ScreenKit.Label(CommonScreen.DriverDistancePath, null, "", 44, ScreenKit.Gold, UiAnchor.Top, new Vector2(-80f, -112f), new Vector2(300f, 56f),
            TextAnchor.MiddleRight, shadow: true, active: false);
        figure.children.Add(ScreenKit.Label(ThrownCaptionName, "crashscreen.thrown", "m thrown", 28, ScreenKit.Gold, ScreenKit.afterRight, new Vector2(10f, -4f), new Vector2(240f, 40f),
            TextAnchor.MiddleLeft, shadow: true, also: static go => go.AddComponent<ShowWithText>()));
        return figure;
    }

    /// <summary>The caption after the thrown distance.</summary>
    public const string ThrownCaptionName = "Caption";

    private static UiNode DistancePill()
    {
        // Right-aligned against the middle, so the unit follows the last digit however long the number grows.
        var pill = ScreenKit.Label(CommonScreen.DistancePath, null, "", 62, UiPalette.Text, UiAnchor.Top, new Vector2(-110f, -14f), new Vector2(260f, 84f), TextAnchor.MiddleRight, shadow: true);
        pill.children.Add(ScreenKit.Label("Unit", "common.metres", "m", 32, UiPalette.SoftText, ScreenKit.afterRight, new Vector2(8f, -8f), new Vector2(60f, 40f),
            TextAnchor.MiddleLeft, shadow: true, also: static go => go.AddComponent<ShowWithText>()));
        return pill;
    }

    /// <summary>
    /// An opaque pill: it stays up over the end screens, where the run is drawn behind them, and the world must not show
    /// through it there, as through none of their controls.
    /// </summary>
    private static UiNode CoinCounter() => new(CommonScreen.CoinRootPath)
    {
        anchor = UiAnchor.topRight, offset = new Vector2(-24f, -22f), size = new Vector2(210f, 68f), setup = ScreenKit.Rounded(UiPalette.Panel, 34f),
        children =
        {
            // A soft disc that flares round the coin as coins land; clear between flares.
            new UiNode("CoinGlow")
            {
                anchor = UiAnchor.Left, offset = new Vector2(-14f, 0f), size = new Vector2(112f, 112f), active = false, sprite = ParticleLooks.puffSprite, color = new Color(1f, 0.85f, 0.3f, 0f),
                setup = static go =>
                {
                    go.GetComponent<Image>()!.raycastTarget = false;
                    go.AddComponent<CoinGlowFlare>();
                },
            },
            new UiNode("Coin")
            {
                anchor = UiAnchor.Left, offset = new Vector2(10f, 0f), size = new Vector2(50f, 50f),
                children =
                {
                    ScreenKit.Coin("Image", UiAnchor.center, Vector2.Zero, 40f),
                    ScreenKit.Label("Text", null, "0", 38, UiPalette.Text, UiAnchor.Left, new Vector2(62f, 0f), new Vector2(130f, 56f), TextAnchor.MiddleLeft, shadow: true),
                },
            },
        },
    };

    private static UiNode CrashEffectPanel() => new(CommonScreen.CrashEffectUIPath)
    {
        anchor = UiAnchor.topLeft, offset = new Vector2(CrashPanelX, CrashPanelStartY), size = new Vector2(CrashPanelSize, CrashPanelSize),
        setup = static go => ScreenKit.Pulse(go, false),
        children =
        {
            new UiNode(CommonScreen.TimerUIPath)
            {
                anchor = UiAnchor.center, size = new Vector2(104f, 104f), active = false,
                children =
                {
                    ScreenKit.Icon("Back", DistanceFieldShape.Circle, ScreenKit.Pill, UiAnchor.center, Vector2.Zero, 138f),
                    ScreenKit.TimerRing("Timer", 100f, ScreenKit.Gold),
                },
            },
            new UiNode(CommonScreen.EffectIconPath) { anchor = UiAnchor.center, size = new Vector2(64f, 64f), color = Color.white },
        },
    };
}
