using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.UI;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Screens;

/// <summary>
/// The last screen of a run. Its first show closes the run's books (statistics stored and saved, the score
/// reported); every show raises <see cref="onDisplayed"/>, shows the distances and the present line, offers
/// the prize or the ghost-race banner and the ways on: restart, home, vehicles, costumes, ghost race, settings.
/// </summary>
public class GameOverScreen : Behaviour
{
    public const string LEADERBOARD_ID = "zindyleaderboard";
    public const float bannerSequenceDelay = 0.15f;
    public const float EntranceSeconds = 0.35f;
    public const string DistancesPath = "Distances";
    public const string DistanceLastPath = "Distances/Last";
    public const string DistanceBestPath = "Distances/Best";
    public const string BestDistanceRewardPath = "Distances/BestDistanceReward";
    public const string SettingsPath = "Settings";
    public const string HomePath = "Home";
    public const string BottomRowPath = "BottomRowButtons";
    public const string VehicleButtonPath = "BottomRowButtons/VehicleButton";
    public const string CostumeButtonPath = "BottomRowButtons/CostumeButton";
    public const string GhostChallengeButtonPath = "BottomRowButtons/GhostChallengeButton";
    public const string RestartButtonPath = "BottomRowButtons/RestartButton";
    public const string PrizeBannerPath = "PrizeBanner";
    public const string NextRewardPath = "NextReward";
    public const string NextRewardTextPath = "NextReward/Text";
    public const string RewardReadyPath = "RewardReady";
    public const string GhostBannerPath = "GhostBanner";
    public const string PresentTextPath = "Present/Text";
    public const string PresentReadyText = "READY!";
    /// <summary>The watch control under the top row, and the popup it opens when the platform offers more than watching.</summary>
    public const string ReplayButtonPath = "ReplayButton";
    public const string ReplayPopupPath = "ReplayPopup";
    public const string ReplayWatchPath = "ReplayPopup/Buttons/Watch";
    public const string ReplayBackPath = "ReplayPopup/Buttons/Back";
    public const string ReplayKitButtonPath = "ReplayPopup/Buttons/ReplayKitButton";
    public const string LeaderboardsButtonPath = "ReplayPopup/Buttons/LeaderboardsButton";
    public const string ShareReplayButtonPath = "ReplayPopup/Buttons/ShareReplayButton";
    public const int BannerSlotCount = 3;
    /// <summary>The end-of-run banners' system, holding the banners not in a slot.</summary>
    public const string BannerSystemPath = "EndOfRunBanners";
    private const int PoorPlayerCoins = 14;
    private const int HeldBackShows = 2;
    private const float ShowAnywayChance = 0.3f;

    /// <summary>The slot names: "BannerSlot_0" followed by 1, 2 and 3.</summary>
    public static string BannerSlotName(int i) => "BannerSlot_0" + (i + 1);

    /// <summary>Raised each time the screen becomes active; kept in the base folder so the traffic below the screens can hear it.</summary>
    public static event Action? onDisplayed
    {
        add => RunSignals.gameOverScreenDisplayed += value;
        remove => RunSignals.gameOverScreenDisplayed -= value;
    }

    /// <summary>Declared for listeners of the screen's coins; nothing raises it.</summary>
    public static event Action? onCoinsChanged;

    protected static void RaiseCoinsChanged() => onCoinsChanged?.Invoke();

    /// <summary>Game-over screens in a row that held the prize banner back.</summary>
    public static int prizeBannerNotShownCounter;

    /// <summary>Uniform values in [0, 1] for the prize banner's chance; tests replace it.</summary>
    public static Func<float> randomValue = DefaultRandom();

    public Text? distanceLabel;
    public Text? bestDistanceLabel;
    public GameObject? bestDistanceReward;
    public Button? settingsButton;
    public Button? homeButton;
    public Button? vehicleButton;
    public Button? costumeButton;
    public Button? raceGhostButton;
    public Button? restartButton;
    public readonly GameObject?[] bannerSlot = new GameObject?[BannerSlotCount];
    public readonly Transform?[] bannerSlot_ContentRoot = new Transform?[BannerSlotCount];
    public Transform? prizeBanner;
    public Button? prizeClaimButton;
    public GameObject? prizeNextRoot;
    public Text? prizeNextMessage;
    public GameObject? prizeReadyRoot;
    public Transform? ghostBanner;
    public Button? ghostBannerButton;
    public Text? presentNextRewardText;
    public GameObject? gpgLeaderboardImage;
    public GameObject? gpgSignInImage;
    public Button? leaderboardsButton;
    public Button? shareReplayButton;
    public Button? replayKitButton;
    /// <summary>Set in the scene data: the watch control and the popup it opens.</summary>
    public Button? replayButton;
    public GameObject? replayPopup;
    public BannerSystem? bannerSystem;

    public bool hasBeenEnabled;
    public float travelledDistanceLastRound;
    public bool scoreReported;
    public bool bestDistanceAwarded;
    public int bannerSequenceIndex;
    public bool sequencingBanners;
    public float nextBannerTime;

    private CanvasGroup? group;
    private bool signInSubscribed;

    /// <summary>How fast the distances come up once the coins in flight have landed, in opacity per second.</summary>
    public const float DistancesFadeRate = 4f;

    /// <summary>The longest the distances wait for coins, in seconds: a present's burst lands within it, and a road coin picked up meanwhile does not hold them on.</summary>
    public const float DistancesWaitSeconds = 2.5f;

    // The distances (the run's and, on the overlay above, the throw's) wait while coins fly: a present's burst
    // scatters round the middle of the screen, where the run's figure stands, and flies up past the throw's to the
    // counter; a coin crossing a figure hides it just as the screen asks to be read.
    [NotCloned] private CanvasGroup?[] distances = [];
    [NotCloned] private float distancesWaitUntil;

    private Button?[] topRowOfButtons => [settingsButton, homeButton];
    private Button?[] bottomRowOfButtons => [vehicleButton, costumeButton, raceGhostButton, restartButton];

    private static Func<float> DefaultRandom()
    {
        var draws = new DeferredRandomSource(RandomStream.Cosmetic);
        return () => (float)draws.source.NextDouble();
    }

    protected override void Awake()
    {
        var t = transform;
        distanceLabel = ScreenChild.Get<Text>(t, DistanceLastPath);
        bestDistanceLabel = ScreenChild.Get<Text>(t, DistanceBestPath);
        bestDistanceReward = ScreenChild.Object(t, BestDistanceRewardPath);
        settingsButton = ScreenChild.Button(t, SettingsPath, () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Settings);
            // The settings' panel stands lower than the throw's figure, which would show cut off above it; the
            // figure comes back with this screen.
            if (distances.Length > 1 && distances[1] is { } thrown) thrown.alpha = 0f;
        });
        homeButton = ScreenChild.Button(t, HomePath, () => Restart(false));
        vehicleButton = ScreenChild.Button(t, VehicleButtonPath, OpenVehicles);
        costumeButton = ScreenChild.Button(t, CostumeButtonPath, OpenCostumes);
        raceGhostButton = ScreenChild.Button(t, GhostChallengeButtonPath, GhostRetryLast);
        restartButton = ScreenChild.Button(t, RestartButtonPath, () => Restart(true));
        for (int i = 0; i < BannerSlotCount; i++)
        {
            bannerSlot[i] = ScreenChild.Object(t, BannerSlotName(i));
            bannerSlot_ContentRoot[i] = bannerSlot[i] is { } slot ? ScreenChild.Find(slot.transform, "Root") : null;
        }
        prizeBanner = ScreenChild.Find(t, PrizeBannerPath);
        prizeClaimButton = prizeBanner?.GetComponent<Button>();
        prizeClaimButton?.onClick.AddListener(() =>
        {
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Prize);
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        });
        if (prizeBanner is not null)
        {
            prizeNextRoot = ScreenChild.Object(prizeBanner, NextRewardPath);
            prizeNextMessage = ScreenChild.Get<Text>(prizeBanner, NextRewardTextPath);
            prizeReadyRoot = ScreenChild.Object(prizeBanner, RewardReadyPath);
        }
        ghostBanner = ScreenChild.Find(t, GhostBannerPath);
        ghostBannerButton = ghostBanner?.GetComponent<Button>();
        ghostBannerButton?.onClick.AddListener(GhostRetryLast);
        presentNextRewardText = ScreenChild.Get<Text>(t, PresentTextPath);
        group = GetComponent<CanvasGroup>();
        // The banner system shares the screen's slot holders, so the prize or ghost banner takes its place
        // among them and the system fills what is left.
        bannerSystem = ScreenChild.Get<BannerSystem>(t, BannerSystemPath);
        if (bannerSystem is not null)
        {
            bannerSystem.Setup(bannerSlot_ContentRoot);
            EndOfRunBanners.Register(this, bannerSystem);
        }
    }

    protected override void OnEnable()
    {
        CoinBlinger.onFinishedBling += EvaluatePrizeBanner;
        RunSignals.RaiseGameOverScreenDisplayed();
        EnableInteraction(false);
        GameManager.gameOver = true;
        Gamepad.SetFirstButtonForNavigation(restartButton);
        Setup();
        distancesWaitUntil = Time.unscaledTime + DistancesWaitSeconds;
        if (distances.Length == 0) distances = [Group(ScreenChild.Find(transform, DistancesPath)), Group(CommonScreen.instance is { } overlay && overlay ? overlay.driverDistanceLabel?.transform : null)];
        foreach (var figures in distances)
            if (figures is not null) figures.alpha = coinsInFlight ? 0f : 1f;

        ScreenChild.SetActive(bestDistanceReward, false);
        float startBest = GameManager.instance is { } gm && gm ? gm.bestDistanceAtStart : 0f;
        if (startBest > 0f && bestDistanceLabel is not null)
        {
            float best = GameData.GetTravelledDistanceMax();
            bestDistanceLabel.text = string.Format(Translation.CultureInfo, Translation.Get("gameoverscreen.best"), best.ToString("F0", Translation.CultureInfo));
            if (best > startBest && !bestDistanceAwarded)
            {
                ScreenChild.SetActive(bestDistanceReward, true);
                bestDistanceAwarded = true;
            }
        }
        if (UpdatePrizeBanner()) AddBanner(prizeBanner);
        else
        {
            AddBanner(ghostBanner);
            prizeBannerNotShownCounter++;
        }
        ShowAllBanners();
        if (bannerSystem is { filled: false } banners) banners.FillComplete(Analytics.GameOverBannerDisplayed);
    }

    protected override void OnDisable()
    {
        CoinBlinger.onFinishedBling -= EvaluatePrizeBanner;
        // The throw's figure belongs to the overlay, which the next screen may show.
        foreach (var figures in distances)
            if (figures is not null) figures.alpha = 1f;
    }

    protected override void OnDestroy()
    {
        if (signInSubscribed) GameCenter_GPGSManager.SignedInEvent -= OnUserSignedIn;
    }

    /// <summary>Closes the run's books once per screen.</summary>
    private void Setup()
    {
        if (hasBeenEnabled) return;
        hasBeenEnabled = true;
        travelledDistanceLastRound = GameData.travelledDistance;
        if (VelkinReplayManager.PlayingReplay() && VelkinReplayManager.currentReplay is { } watched)
            travelledDistanceLastRound = MathF.Max(travelledDistanceLastRound, watched.distance);
        if (distanceLabel is not null) distanceLabel.text = travelledDistanceLastRound.ToString("F0", CultureInfo.InvariantCulture);
        // Usually merged already when the end screen was chosen.
        GameManager.CloseRunBooks();
        GameData.ResetSessionStats();
        GameCenter_GPGSManager.SignedInEvent += OnUserSignedIn;
        signInSubscribed = true;
        if (GameCenter_GPGSManager.UserSignedIn)
        {
            Leaderboards.ReportScore(LEADERBOARD_ID, Score(travelledDistanceLastRound), true, null);
            scoreReported = true;
        }
        foreach (var slot in bannerSlot) ScreenChild.SetActive(slot, false);
        ScreenChild.SetActive(prizeBanner?.gameObject, false);
        ScreenChild.SetActive(ghostBanner?.gameObject, false);
        if (presentNextRewardText is not null) presentNextRewardText.text = StartScreen.PresentCountdown(GameData.TimeToNextPresent(), PresentReadyText);
    }

    public static long Score(float distance) => (long)(float)(distance * 1000f);

    /// <summary>
    /// A sign-in after the screen was shown reports the score once. It reports this run's distance as kept
    /// when the books were closed: the per-run value has been reset by then.
    /// </summary>
    public void OnUserSignedIn(bool signedIn)
    {
        if (signedIn && !scoreReported)
        {
            Leaderboards.ReportScore(LEADERBOARD_ID, Score(travelledDistanceLastRound), true, null);
            scoreReported = true;
        }
        ScreenChild.SetActive(gpgLeaderboardImage, signedIn);
        ScreenChild.SetActive(gpgSignInImage, !signedIn);
    }

    public void OpenVehicles() => LeaveFor(GameManager.VEHICLE_SCENE);

    public void OpenCostumes() => LeaveFor(GameManager.COSTUME_SCENE);

    private void LeaveFor(int scene)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        EnableInteraction(false);
        GameManager.instance?.GoToScene(scene, false, true, false);
    }

    public void Restart(bool quickRestart)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        EnableInteraction(false);
        StartScreen.quickRestart = quickRestart;
        GameManager.instance?.GoToScene(GameManager.BRIDGE_SCENE, false, true, false);
    }

    public void GhostRetryLast()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        VelkinReplayManager.NotifyOnGameEnd();
        if (VelkinReplayManager.NextGhost() is { } race) VelkinReplayManager.ChallengeThisReplayNext(race);
        Restart(true);
    }

    public void EnableInteraction(bool enable)
    {
        foreach (var b in topRowOfButtons) ScreenChild.SetInteractable(b, enable);
        foreach (var b in bottomRowOfButtons) ScreenChild.SetInteractable(b, enable);
        // The scene's watch control is held with the six, so an open popup leaves nothing behind it to press.
        ScreenChild.SetInteractable(replayButton, enable);
        if (!enable) return;
        Gamepad.LinkButtonsHorizontally(topRowOfButtons);
        Gamepad.LinkButtonsHorizontally(bottomRowOfButtons);
        LinkBanners();
        LinkReplayButton();
    }

    /// <summary>Puts the watch control between the top row and what lies below it, for controllers and keys.</summary>
    private void LinkReplayButton()
    {
        // Asked while the screen itself is being shown, before its children count as active in the hierarchy.
        if (replayButton is not { } watch || !watch.gameObject.activeSelf || !watch.interactable) return;
        Selectable? below = null;
        foreach (var b in topRowOfButtons)
            if (b is not null && b.interactable)
            {
                below ??= b.navigation.selectOnDown;
                b.navigation = b.navigation with { selectOnDown = watch };
            }
        watch.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnUp = homeButton ?? settingsButton, selectOnDown = below ?? raceGhostButton };
        // The banners keep their own chain up to home; with no banner the bottom row looks up to the control.
        if (below is null)
            foreach (var b in bottomRowOfButtons)
                if (b is not null && b.interactable) b.navigation = b.navigation with { selectOnUp = watch };
    }

    public void onFadeInOver()
    {
        if (group is not null) group.alpha = 1f;
        EnableInteraction(true);
    }

    /// <summary>Chains the banners' buttons between the top and the bottom row for controllers.</summary>
    private void LinkBanners()
    {
        if (bannerSystem is not null)
        {
            bannerSystem.RefreshControllerNavigation(topRowOfButtons, bottomRowOfButtons);
            return;
        }
        var taken = new List<Button>();
        foreach (var holder in bannerSlot_ContentRoot)
        {
            if (holder is null || holder.childCount == 0) break;
            if (holder.GetComponentInChildren<Button>(true) is { } b && b.interactable)
            {
                b.navigation = b.navigation with { mode = Navigation.Mode.Explicit };
                taken.Add(b);
            }
        }
        for (int i = 0; i < taken.Count; i++)
        {
            taken[i].navigation = taken[i].navigation with
            {
                selectOnUp = i == 0 ? homeButton : taken[i - 1],
                selectOnDown = i == taken.Count - 1 ? raceGhostButton : taken[i + 1],
            };
        }
        Button? first = taken.Count > 0 ? taken[0] : null, last = taken.Count > 0 ? taken[^1] : null;
        foreach (var b in topRowOfButtons)
            if (b is not null && b.interactable) b.navigation = b.navigation with { selectOnDown = first };
        foreach (var b in bottomRowOfButtons)
            if (b is not null && b.interactable) b.navigation = b.navigation with { selectOnUp = last };
    }

    public bool UpdatePrizeBanner()
    {
        int cost = GameData.GetUnlockedFirstCostumeOrVehicle() ? GameData.GetSubsequentPrizeCost() : GameData.GetFirstPrizeCost();
        int coins = GameData.GetTotalCoinCount();
        if (coins >= cost)
        {
            prizeBannerNotShownCounter = 0;
            ScreenChild.SetActive(prizeReadyRoot, true);
            ScreenChild.SetActive(prizeNextRoot, false);
            ScreenChild.SetInteractable(prizeClaimButton, true);
            return true;
        }
        ScreenChild.SetInteractable(prizeClaimButton, false);
        bool bannerShown = prizeBanner is not null && prizeBanner.gameObject.activeSelf;
        if (!bannerShown && coins <= PoorPlayerCoins && (prizeBannerNotShownCounter < HeldBackShows || randomValue() > ShowAnywayChance)) return false;
        prizeBannerNotShownCounter = 0;
        if (prizeNextMessage is not null) prizeNextMessage.text = string.Format(Translation.CultureInfo, Translation.Get("gameoverscreen.tillnextprize"), cost - coins);
        ScreenChild.SetActive(prizeNextRoot, true);
        ScreenChild.SetActive(prizeReadyRoot, false);
        return true;
    }

    public void EvaluatePrizeBanner()
    {
        ShowBanner(prizeBanner);
        bool wasReady = prizeClaimButton is { interactable: true };
        UpdatePrizeBanner();
        // A reward that lands after the entrance makes the banner pressable: the keys' chain must take it in.
        if (prizeClaimButton is { interactable: true } && !wasReady && restartButton is { interactable: true }) EnableInteraction(true);
    }

    public void AddBanner(Transform? banner)
    {
        if (banner is null || banner.parent != transform) return;
        foreach (var holder in bannerSlot_ContentRoot)
        {
            if (holder is null || holder.childCount > 0) continue;
            banner.SetParent(holder, false);
            banner.localPosition = Vector3.Zero;
            banner.gameObject.SetActive(true);
            // The banners' entry hides a holder it found empty; a banner placed there later must still show.
            holder.gameObject.SetActive(true);
            return;
        }
    }

    public void ShowBanner(Transform? banner)
    {
        if (banner is null || banner.parent == transform || GetSlotForBanner(banner) is not { } slot) return;
        slot.SetActive(false);
        slot.SetActive(true);
    }

    public void ShowAllBanners()
    {
        foreach (var slot in bannerSlot) ScreenChild.SetActive(slot, true);
        ShowBanner(prizeBanner);
        ShowBanner(ghostBanner);
    }

    public GameObject? GetSlotForBanner(Transform banner) => banner.parent?.parent?.gameObject;

    public void ShowBanners()
    {
        foreach (var slot in bannerSlot) ScreenChild.SetActive(slot, false);
        bannerSequenceIndex = 0;
        sequencingBanners = true;
        nextBannerTime = Time.unscaledTime - bannerSequenceDelay;
    }

    public void RemoveBanner(Transform banner)
    {
        banner.gameObject.SetActive(false);
        if (banner.parent == transform) return;
        ScreenChild.SetActive(GetSlotForBanner(banner), false);
        banner.SetParent(transform, false);
    }

    public void ToggleReplayPopup(bool on)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        static bool Hidden(Button? b) => b is null || !b.gameObject.activeSelf;
        if (on && Hidden(replayKitButton) && Hidden(leaderboardsButton) && Hidden(shareReplayButton))
        {
            ReplayButton();
            return;
        }
        EnableInteraction(!on);
        foreach (var slot in bannerSlot) ScreenChild.SetActive(slot, !on);
        if (replayPopup is null || replayPopup.activeSelf == on) return;
        replayPopup.SetActive(on);
        if (on) Gamepad.PushFirstButtonForNavigation(transform.Find(ReplayWatchPath)?.GetComponent<Button>());
        else Gamepad.PopFirstButtonForNavigation();
    }

    public void ReplayButton()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        VelkinReplayManager.NotifyOnGameEnd();
        if (VelkinReplayManager.currentReplay is { } record) VelkinReplayManager.ViewThisReplayNext(record);
        Restart(true);
    }

    public void ShowLeaderboardsButton() => ScreenChild.Sound(AudioManager.SoundType.UI_Select);

    public void ReplayShareButton() => ScreenChild.Sound(AudioManager.SoundType.UI_Select);

    public void ReplayKitButton()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        GameManager.MuteGame();
    }

    public void OnAdClosed() => GameManager.UnmuteGame();

    private static CanvasGroup? Group(Transform? figures) => figures is null ? null : figures.GetComponent<CanvasGroup>() ?? figures.gameObject.AddComponent<CanvasGroup>();

    private static bool coinsInFlight => CoinBlinger.instance is { } blinger && blinger && blinger.isActiveAndEnabled && blinger.activeCoins > 0;

    protected override void Update()
    {
        bool waiting = coinsInFlight && Time.unscaledTime <= distancesWaitUntil;
        foreach (var figures in distances)
            if (figures is { alpha: < 1f } && !waiting) figures.alpha = MathF.Min(1f, figures.alpha + DistancesFadeRate * Time.unscaledDeltaTime);
        // Back (Escape, the pad's B) goes home, as the home button does, while the screen takes presses.
        if (!HUDManager.switchedThisFrame && Gamepad.GetButtonDown(Gamepad.Button.BACK) && !PopupDialog.anInstanceIsActive
            && homeButton is { } home && home.IsInteractable() && home.isActiveAndEnabled)
            home.onClick.Invoke();
        if (!sequencingBanners || Time.unscaledTime < nextBannerTime) return;
        if (bannerSequenceIndex < BannerSlotCount)
        {
            if (bannerSlot_ContentRoot[bannerSequenceIndex] is { childCount: > 0 })
            {
                ScreenChild.Sound(AudioManager.SoundType.UI_WooshIn);
                ScreenChild.SetActive(bannerSlot[bannerSequenceIndex], true);
            }
            nextBannerTime = Time.unscaledTime + bannerSequenceDelay;
            bannerSequenceIndex++;
        }
        if (bannerSequenceIndex >= BannerSlotCount)
        {
            sequencingBanners = false;
            if (AudioManager.instance is { } audio && audio) audio.PlayOutro(false);
        }
    }

    static GameOverScreen() => ProcessState.Register(typeof(GameOverScreen), ResetStatics);

    private static void ResetStatics()
    {
        onCoinsChanged = null;
        prizeBannerNotShownCounter = 0;
        randomValue = DefaultRandom();
    }
}
