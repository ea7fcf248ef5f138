using Velkin.Game.Base;
using Velkin.Game.Progression;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The game-over screen: settings and home at the top left with the watch control under them, the run's
/// distance large in the middle with the best under it, three banner slots below (the prize or ghost banner
/// takes the first; the end-of-run banners fill the others), and the ways on along the bottom with "drive
/// again" at the right. The watch popup stands over the banner slots, hidden.
/// </summary>
internal static class GameOverScreenBuilder
{
    private static readonly Vector2 BannerSize = new(640f, 70f);

    /// <summary>
    /// The first banner's lower edge above the screen's bottom, and the gap between banners: the stack ends just
    /// above the bottom row and the distances block, hung from the top, ends above the stack at 1280×720, the
    /// shortest window the game lays out for.
    /// </summary>
    private const float BannerBottom = 268f, BannerGap = 6f;

    public static UiNode Tree()
    {
        var screen = new UiNode(HUDManager.screenNames[(int)HUDManager.Screen.GameOver]) { active = false, setup = static go => go.AddComponent<CanvasGroup>() };
        screen.children.Add(ScreenKit.Label("Title", "gameoverscreen.title", "", 40, UiPalette.SoftText, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(600f, 56f), shadow: true));
        // Opaque pills: the run stays drawn behind the screen, darkened by the overlay's backdrop, and must not show
        // through a control.
        screen.children.Add(ScreenKit.Button(GameOverScreen.SettingsPath, "settings.title", UiPalette.Panel, UiAnchor.topLeft, new Vector2(24f, -22f), new Vector2(230f, 64f), 26));
        screen.children.Add(ScreenKit.Button(GameOverScreen.HomePath, "gameoverscreen.home", UiPalette.Panel, UiAnchor.topLeft, new Vector2(268f, -22f), new Vector2(165f, 64f), 26));
        screen.children.Add(ScreenKit.Button(GameOverScreen.ReplayButtonPath, "gameoverscreen.replay", UiPalette.Panel, UiAnchor.topLeft, new Vector2(24f, -100f), new Vector2(409f, 60f), 26));
        screen.children.Add(Distances());
        for (int i = 0; i < GameOverScreen.BannerSlotCount; i++)
            screen.children.Add(new UiNode(GameOverScreen.BannerSlotName(i))
            {
                anchor = UiAnchor.At(0.5f, 0f), offset = new Vector2(0f, BannerBottom - (BannerSize.Y + BannerGap) * i), size = BannerSize,
                children = { new UiNode("Root") { size = Vector2.Zero } },
            });
        screen.children.Add(new UiNode(GameOverScreen.BannerSystemPath) { anchor = UiAnchor.center, size = Vector2.Zero });
        screen.children.Add(PrizeBanner());
        screen.children.Add(Banner(GameOverScreen.GhostBannerPath, new Color(0.36f, 0.30f, 0.62f, 1f), DistanceFieldShape.Arrow,
            ScreenKit.Label("Text", "gameoverscreen.ghostbanner", "", 32, UiPalette.Text, UiAnchor.stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f), shadow: true)));
        // Under the coin counter, two lines deep and no wider than the room the overlay's thrown distance and its
        // caption leave beside it: a long countdown wraps rather than running under the caption.
        screen.children.Add(new UiNode("Present")
        {
            anchor = UiAnchor.topRight, offset = new Vector2(-24f, -98f), size = new Vector2(290f, 64f),
            children = { ScreenKit.Label("Text", null, "", 26, ScreenKit.Gold, align: TextAnchor.MiddleRight, shadow: true, also: ScreenKit.BestFit) },
        });
        screen.children.Add(BottomRow());
        screen.children.Add(ReplayPopup());
        return screen;
    }

    /// <summary>
    /// Watching with the platform's extras: recording, the leaderboards and sharing, each hidden here since this
    /// platform records no screen, shares no replay and shows no leaderboards; with all three hidden the watch
    /// control goes straight to watching.
    /// </summary>
    private static UiNode ReplayPopup() => new(GameOverScreen.ReplayPopupPath)
    {
        anchor = UiAnchor.At(0.5f, 0f), offset = new Vector2(0f, 214f), size = new Vector2(760f, 230f), active = false,
        setup = ScreenKit.Rounded(UiPalette.Panel, 26f),
        children =
        {
            ScreenKit.Label("Title", "gameoverscreen.replaytitle", "", 34, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -20f), new Vector2(700f, 50f), shadow: true),
            new UiNode("Buttons")
            {
                anchor = UiAnchor.Bottom, offset = new Vector2(0f, 30f), size = new Vector2(720f, 80f),
                layout = UiLayout.Row(18f, 0, TextAnchor.MiddleCenter, false),
                children =
                {
                    PopupButton("ReplayKitButton", "gameoverscreen.recordreplay", UiPalette.Button, false),
                    PopupButton("LeaderboardsButton", "leaderboards.title", UiPalette.Button, false),
                    PopupButton("ShareReplayButton", "screenshot.share", UiPalette.Button, false),
                    PopupButton("Watch", "gameoverscreen.watch", UiPalette.Accept, true),
                    PopupButton("Back", "common.back", UiPalette.Button, true),
                },
            },
        },
    };

    private static UiNode PopupButton(string name, string key, UiColour color, bool shown)
    {
        var size = new Vector2(220f, 74f);
        return new UiNode(name)
        {
            anchor = UiAnchor.center, size = size, preferred = size, active = shown, setup = ScreenKit.ButtonSetup(color, size.Y * 0.3f),
            children = { ScreenKit.Label("Label", key, "", 26, UiPalette.Text, shadow: true) },
        };
    }

    /// <summary>
    /// The run's distance under its caption, the best under it, hung below the thrown distance at the top; the
    /// new-best reward stands at the right beside the number. Every figure stays clear of the banner stack.
    /// </summary>
    private static UiNode Distances()
    {
        var number = ScreenKit.Label("Last", null, "0", 110, UiPalette.Text, UiAnchor.Top, new Vector2(-200f, -34f), new Vector2(480f, 120f), TextAnchor.MiddleRight, shadow: true);
        return new UiNode("Distances")
        {
            anchor = UiAnchor.Top, offset = new Vector2(0f, -168f), size = new Vector2(760f, 200f),
            children =
            {
                ScreenKit.Label("Caption", "gameoverscreen.distance", "", 26, UiPalette.SoftText, UiAnchor.Top, Vector2.Zero, new Vector2(600f, 36f), shadow: true),
                number,
                ScreenKit.Label("Unit", "common.metres", "m", 44, UiPalette.SoftText, UiAnchor.Top, new Vector2(90f, -92f), new Vector2(80f, 56f), TextAnchor.MiddleLeft, shadow: true),
                ScreenKit.Label("Best", null, "", 30, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -160f), new Vector2(600f, 38f), shadow: true),
                new UiNode("BestDistanceReward")
                {
                    anchor = UiAnchor.topRight, offset = new Vector2(-10f, -40f), size = new Vector2(220f, 120f), active = false, setup = ScreenKit.Rounded(UiPalette.Header, 28f),
                    children =
                    {
                        ScreenKit.Label("Text", "gameoverscreen.newbest", "", 30, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -10f), new Vector2(210f, 44f), shadow: true, also: ScreenKit.BestFit),
                        ScreenKit.Coin(BestRewardCoinName, UiAnchor.Bottom, new Vector2(-28f, 14f), 28f),
                        ScreenKit.Label(AE_CoinBlingBestDistance.RewardTextName, null, "", 36, ScreenKit.Gold, UiAnchor.Bottom, new Vector2(34f, 12f), new Vector2(80f, 44f), TextAnchor.MiddleLeft, shadow: true),
                    },
                },
            },
        };
    }

    /// <summary>A banner is itself a button; its content is centred beside an icon at the left.</summary>
    private static UiNode Banner(string name, UiColour color, DistanceFieldShape icon, params UiNode[] content)
    {
        var banner = new UiNode(name) { anchor = UiAnchor.center, size = BannerSize, setup = ScreenKit.ButtonSetup(color, 26f) };
        banner.children.Add(ScreenKit.Icon("Icon", icon, UiPalette.Text, UiAnchor.Left, new Vector2(20f, 0f), 52f));
        banner.children.AddRange(content);
        return banner;
    }

    private static UiNode PrizeBanner() => Banner(GameOverScreen.PrizeBannerPath, ScreenKit.GoldDark, DistanceFieldShape.Star,
        new UiNode(GameOverScreen.NextRewardPath)
        {
            children = { ScreenKit.Label("Text", null, "", 32, UiPalette.Text, UiAnchor.stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f), shadow: true) },
        },
        new UiNode(GameOverScreen.RewardReadyPath)
        {
            active = false,
            children = { ScreenKit.Label("Text", "gameoverscreen.prizeready", "", 34, UiPalette.Text, UiAnchor.stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f), shadow: true) },
        });

    private static UiNode BottomRow() => new(GameOverScreen.BottomRowPath)
    {
        anchor = UiAnchor.bottomBand, offset = new Vector2(0f, 14f), size = new Vector2(0f, 86f),
        layout = UiLayout.Row(22f, 0, TextAnchor.MiddleCenter, false),
        children =
        {
            ScreenKit.Button("VehicleButton", "titlescreen.vehicles", UiPalette.Button, UiAnchor.center, Vector2.Zero, new Vector2(220f, 74f), 26),
            ScreenKit.Button("CostumeButton", "titlescreen.costumes", UiPalette.Button, UiAnchor.center, Vector2.Zero, new Vector2(220f, 74f), 26),
            ScreenKit.Button("GhostChallengeButton", "gameoverscreen.ghost", new Color(0.36f, 0.30f, 0.62f, 1f), UiAnchor.center, Vector2.Zero, new Vector2(250f, 74f), 26),
            ScreenKit.Button("RestartButton", "gameoverscreen.restart", UiPalette.Accept, UiAnchor.center, Vector2.Zero, new Vector2(300f, 86f), 34),
        },
    };

    /// <summary>The coin beside the best-distance reward's amount, where its coins start their flight.</summary>
    public const string BestRewardCoinName = "Coin";

    /// <summary>When the reward shows, its amount appears and is paid, then its coins fly from it to the counter.</summary>
    public const float RewardPaidAt = 0.1f, RewardFliesAt = 0.6f;

    /// <summary>After the tree is built: explicit moves between the rows; the screen relinks the banners when it opens.</summary>
    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        // The entrance: the screen fades and settles in, then takes input.
        ScreenTweens.FadeIn(screen, GameOverScreen.EntranceSeconds).onEnd.AddListener(screen.GetComponent<GameOverScreen>()!.onFadeInOver);
        ScreenTweens.SettleIn(screen, 1.08f, GameOverScreen.EntranceSeconds);
        ScreenTweens.SlideIn(t.Find(GameOverScreen.BottomRowPath)!.gameObject, new Vector2(0f, -110f), GameOverScreen.EntranceSeconds);
        // The way on opens out in the row as it rises, pushing the other buttons aside.
        ScreenTweens.OpenOut(t.Find(GameOverScreen.RestartButtonPath)!.gameObject, new Vector2(220f, 74f), GameOverScreen.EntranceSeconds * 1.5f);
        t.Find(GameOverScreen.RestartButtonPath + "/Label")!.gameObject.AddComponent<Core.TranslationFontSize>().scale = TitleScreenBuilder.CaptionScaleTranslated;
        AddBannerSystem(t);
        AddBestDistanceReward(t.Find(GameOverScreen.BestDistanceRewardPath)!.gameObject);
        BindReplayControls(t, screen.GetComponent<GameOverScreen>()!);
        var top = new Selectable?[] { ScreenNavigation.Button(t, GameOverScreen.SettingsPath), ScreenNavigation.Button(t, GameOverScreen.HomePath) };
        var bottom = new Selectable?[]
        {
            ScreenNavigation.Button(t, GameOverScreen.VehicleButtonPath), ScreenNavigation.Button(t, GameOverScreen.CostumeButtonPath),
            ScreenNavigation.Button(t, GameOverScreen.GhostChallengeButtonPath), ScreenNavigation.Button(t, GameOverScreen.RestartButtonPath),
        };
        var watch = ScreenNavigation.Button(t, GameOverScreen.ReplayButtonPath);
        ScreenNavigation.Row(top, null, watch);
        ScreenNavigation.Link(watch, null, null, top[1], bottom[^1]);
        ScreenNavigation.Row(bottom, watch, null);
    }

    /// <summary>The scene's watch control, its popup and the popup's buttons, bound to the screen's operations.</summary>
    private static void BindReplayControls(Transform t, GameOverScreen screen)
    {
        screen.replayButton = ScreenNavigation.Button(t, GameOverScreen.ReplayButtonPath);
        screen.replayPopup = t.Find(GameOverScreen.ReplayPopupPath)?.gameObject;
        screen.replayKitButton = ScreenNavigation.Button(t, GameOverScreen.ReplayKitButtonPath);
        screen.leaderboardsButton = ScreenNavigation.Button(t, GameOverScreen.LeaderboardsButtonPath);
        screen.shareReplayButton = ScreenNavigation.Button(t, GameOverScreen.ShareReplayButtonPath);
        var watch = ScreenNavigation.Button(t, GameOverScreen.ReplayWatchPath);
        var back = ScreenNavigation.Button(t, GameOverScreen.ReplayBackPath);
        screen.replayButton?.onClick.AddListener(() => screen.ToggleReplayPopup(true));
        watch?.onClick.AddListener(screen.ReplayButton);
        back?.onClick.AddListener(() => screen.ToggleReplayPopup(false));
        screen.replayKitButton?.onClick.AddListener(screen.ReplayKitButton);
        screen.leaderboardsButton?.onClick.AddListener(screen.ShowLeaderboardsButton);
        screen.shareReplayButton?.onClick.AddListener(screen.ReplayShareButton);
        ScreenNavigation.Row([screen.replayKitButton, screen.leaderboardsButton, screen.shareReplayButton, watch, back], null, null);
    }

    /// <summary>The reward pops in, pays the best-distance coins and sends them flying, once each time it is shown.</summary>
    private static void AddBestDistanceReward(GameObject reward)
    {
        reward.AddComponent<AE_CoinBlingBestDistance>().blingPos = reward.transform.Find(BestRewardCoinName);
        var clip = new AnimationClip("BestDistanceReward") { wrapMode = WrapMode.Once };
        foreach (var axis in new[] { "x", "y", "z" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.18f, 1.15f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1f)));
        clip.AddEvent(new AnimationEvent(RewardPaidAt, nameof(AE_CoinBlingBestDistance.PresetCoinsBestDistance)));
        clip.AddEvent(new AnimationEvent(RewardFliesAt, nameof(AE_CoinBlingBestDistance.BlingCoins)));
        var controller = new AnimatorController("BestDistanceReward");
        controller.AddState("Reward", clip);
        reward.AddComponent<Animator>().runtimeAnimatorController = controller;
    }

    /// <summary>The banner holder from the content table under the system, which takes the screen's slot holders as its slots.</summary>
    private static void AddBannerSystem(Transform screen)
    {
        var node = screen.Find(GameOverScreen.BannerSystemPath)!;
        if (Resources.Load<GameObject>(ContentPaths.EndOfRunBanners) is { } template)
            EngineObject.Instantiate(template, node, false, true).name = BannerSystem.BannerRootName;
        else Debug.LogWarning($"GameOverScreen: no \"{ContentPaths.EndOfRunBanners}\"; the screen shows no end-of-run banners");
        var system = node.gameObject.AddComponent<BannerSystem>();
        system.Setup([.. Enumerable.Range(0, GameOverScreen.BannerSlotCount).Select(i => screen.Find(GameOverScreen.BannerSlotName(i) + "/Root"))]);
        BannerSystem.playEntrySound = static () =>
        {
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.UI_WooshIn);
        };
        BannerSystem.colourCycleEnd = static (icon, color) =>
        {
            if (icon.GetComponent<ImageColourCycle>() is { } cycle) cycle.colorEnd = color;
        };
    }
}
