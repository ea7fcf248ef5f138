/*
 * Turns events of the run into what the overlay displays. While enabled it listens to the game,
 * vehicle, driver and screen events through one StaticSubscriptions object; the handlers write
 * texts, switch objects and set flags such as activatedIcon, movingIcon and activatedTimer. Update
 * then advances whatever is flagged and finishes with the distances, which it polls from GameData.
 * Landed coins arrive separately from CoinBlinger, from Awake to OnDestroy. At the end of the run
 * ClearRunCaptions sets captionsClosed, and the caption methods check it before they show
 * anything.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Screens;

/// <summary>
/// The run overlay under every screen: run and thrown distance, the coin counter and its glow, the crash
/// effect's icon, message and countdown, the ghost-race feedback line and the end screens' backdrop.
/// </summary>
public class CommonScreen : Behaviour
{
    public const string EndScreenFadePath = "EndScreenFade";
    public const string DriverDistancePath = "DriverDistance";
    public const string DistancePath = "Distance";
    public const string CoinRootPath = "CoinRoot";
    public const string CoinTextPath = "CoinRoot/Coin/Text";
    public const string CoinGlowPath = "CoinRoot/CoinGlow";
    public const string CrashEffectUIPath = "CrashEffectUI";
    /// <summary>
    /// TimerPath, TimerUIPath and EffectIconPath are looked up from the CrashEffectUI object, the
    /// other paths from the overlay's root.
    /// </summary>
    public const string TimerPath = "TimerUI/Timer";
    public const string TimerUIPath = "TimerUI";
    public const string EffectIconPath = "EffectIcon";
    public const string CrashEffectNamePath = "CrashEffectName";
    public const string CrashEffectMessagePath = "CrashEffectName/Text";
    public const string FeedbackPath = "Feedback";

    public const int GlowCoinCount = 100;
    private const float IconFadeRate = 3f;
    /// <summary>
    /// Units per second the effect panel moves down: from a height of 0 it reaches PanelSlideEnd at
    /// -130 after about half a second.
    /// </summary>
    private const float PanelSlideSpeed = 256f;
    public const float PanelSlideEnd = -130f;
    private const float PulseScale = 1.25f;
    /// <summary>
    /// The pulse falls from 1 to 0 at this rate, in a sixth of a second.
    /// </summary>
    private const float PulseDecay = 6f;

    public static CommonScreen? instance;

    public GameObject? endScreenfade;
    public Text? driverDistanceLabel;
    public Text? distanceLabel;
    public GameObject? distanceObject;
    public Text? coinsLabel;
    public GameObject? coinGlow;
    public GameObject? coinsObject;
    public Animator? coinPulseAnimator;
    public GameObject? crashEffectUI;
    public RectTransform? crashEffectRect;
    public Image? crashEffectTimer;
    public Image? crashEffectIcon;
    public Animator? crashEffectMessageAnim;
    public Text? crashEffectMessage;
    public Animator? feedbackTextAnimator;
    public Text? feedbackText;
    public Animator? myAnimator;

    public int coinCount;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison in UpdateDistances finds a
    /// change and writes the label even when the value is 0.
    /// </summary>
    public float distance = float.NaN;
    public float thrownDistance = float.NaN;
    public bool thrownDistanceShown;
    /// <summary>
    /// Set by the first final-score animation and not cleared in this class, so the animation
    /// starts once for this overlay.
    /// </summary>
    public bool animShown;
    public bool activatedIcon;
    public Color iconFade = new(1f, 1f, 1f, 0f);
    public bool movingIcon;
    /// <summary>
    /// The panel's position while it slides; Update lowers it here and copies it to the rect.
    /// </summary>
    public Vector2 CERectPos;
    public bool activatedTimer;

    /// <summary>The run's captions were cleared at its end; an effect that starts late shows none over the end screens.</summary>
    public bool captionsClosed;
    /// <summary>
    /// Seconds the timer image takes to empty from full. Update divides by it, so it has to be
    /// above zero.
    /// </summary>
    public float timerDuration;

    private GameObject? timerUI;
    private float pulse;

    protected override void Awake()
    {
        instance = this;
        var root = transform;
        endScreenfade = ScreenChild.Object(root, EndScreenFadePath);
        driverDistanceLabel = ScreenChild.Get<Text>(root, DriverDistancePath);
        distanceLabel = ScreenChild.Get<Text>(root, DistancePath);
        distanceObject = distanceLabel?.gameObject;
        coinsLabel = ScreenChild.Get<Text>(root, CoinTextPath);
        coinGlow = ScreenChild.Object(root, CoinGlowPath);
        coinsObject = ScreenChild.Object(root, CoinRootPath);
        coinPulseAnimator = coinsObject?.GetComponent<Animator>();
        crashEffectUI = ScreenChild.Object(root, CrashEffectUIPath);
        crashEffectRect = crashEffectUI?.GetComponent<RectTransform>();
        if (crashEffectUI is not null)
        {
            crashEffectTimer = ScreenChild.Get<Image>(crashEffectUI.transform, TimerPath);
            timerUI = ScreenChild.Object(crashEffectUI.transform, TimerUIPath);
            crashEffectIcon = ScreenChild.Get<Image>(crashEffectUI.transform, EffectIconPath);
        }
        // Hidden until EnableCrashEffectIcon has a sprite to put on it.
        if (crashEffectIcon is not null) crashEffectIcon.gameObject.SetActive(false);
        crashEffectMessageAnim = ScreenChild.Find(root, CrashEffectNamePath)?.GetComponent<Animator>();
        crashEffectMessage = ScreenChild.Get<Text>(root, CrashEffectMessagePath);
        if (ScreenChild.Find(root, FeedbackPath) is { } feedback)
        {
            feedbackTextAnimator = feedback.GetComponent<Animator>();
            // The argument includes inactive children, so the text is found even while it is
            // switched off.
            feedbackText = feedback.GetComponentInChildren<Text>(true);
        }
        myAnimator = GetComponent<Animator>();
        CoinBlinger.coinCounter = coinsObject?.transform;
        // Bound to the object's life and not to OnEnable, so coins that land while the overlay is
        // disabled are still counted. OnDestroy must take it off again, or the static event would
        // keep calling this object.
        CoinBlinger.onCoinLanded += IncrementCoins;
        UpdateCoinDisplay();
    }

    protected override void OnDestroy()
    {
        CoinBlinger.onCoinLanded -= IncrementCoins;
        // Clears the reference only if it is still this overlay; a newer one that has already put
        // itself there stays.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private StaticSubscriptions? subscriptions;

    /// <summary>
    /// Built on first use because the handlers are instance methods, which a field initializer
    /// cannot refer to. Each entry pairs adding with removing for the same handler, and the one
    /// kept object serves both OnEnable and OnDisable, so the two stay matched.
    /// </summary>
    private StaticSubscriptions events => subscriptions ??= new StaticSubscriptions()
        .On(h => GameManager.onGameStarted += h, h => GameManager.onGameStarted -= h, OnGameStarted)
        .On(h => Vehicle.onVehicleCrashed += h, h => Vehicle.onVehicleCrashed -= h, ShowThrownDistance)
        .On(h => Vehicle.onVehicleCliffed += h, h => Vehicle.onVehicleCliffed -= h, ShowThrownDistance)
        .On(h => PrizeScreen.onCoinsChanged += h, h => PrizeScreen.onCoinsChanged -= h, UpdateCoinDisplay)
        .On(h => GameOverScreen.onDisplayed += h, h => GameOverScreen.onDisplayed -= h, OnGameOverDisplayed)
        .On(h => Cutscene.onCutSceneStarted += h, h => Cutscene.onCutSceneStarted -= h, HideUI)
        .On(h => Cutscene.onCutSceneEnded += h, h => Cutscene.onCutSceneEnded -= h, ShowUI)
        .On(h => VehicleTrialScreen.onTrialOpened += h, h => VehicleTrialScreen.onTrialOpened -= h, HideUI)
        .On(h => VehicleTrialScreen.onTrialClosed += h, h => VehicleTrialScreen.onTrialClosed -= h, ShowUI)
        .On(h => PrizeScreen.onPrizeScreenOpened += h, h => PrizeScreen.onPrizeScreenOpened -= h, HideUI)
        .On(h => PrizeScreen.onPrizeScreenClosed += h, h => PrizeScreen.onPrizeScreenClosed -= h, ShowUI)
        .On(h => Driver.onCrashEffectAdded += h, h => Driver.onCrashEffectAdded -= h, EnableCrashEffectIcon)
        .On(h => CrashEffect.onShowTimer += h, h => CrashEffect.onShowTimer -= h, ShowCrashEffectTimer)
        .On(h => CrashEffect.onTimerStarted += h, h => CrashEffect.onTimerStarted -= h, ActivateCrashEffectTimer);

    protected override void OnEnable() => events.Subscribe();

    protected override void OnDisable() => events.Unsubscribe();

    private void OnGameOverDisplayed()
    {
        // The order matters: the first call goes through ShowUI, which switches the distance on,
        // so the label has to be hidden after it.
        AnimateFinalScore();
        DisableDistanceLabel();
        ClearRunCaptions();
    }

    /// <summary>
    /// The run is over: its captions (the crash effect's message and panel, the ghost-race line, the run display's
    /// pickup line) go, and no late effect brings them back before the next run.
    /// </summary>
    public void ClearRunCaptions()
    {
        captionsClosed = true;
        CloseEffectUI();
        // CloseEffectUI hides the panel but does not stop the countdown; without this Update would
        // go on emptying the timer.
        activatedTimer = false;
        // The animator's object holds the text as well, so it is preferred; the text's own object
        // serves when there is no animator.
        ScreenChild.SetActive(feedbackTextAnimator?.gameObject ?? feedbackText?.gameObject, false);
        if (GameScreen.instance is { } display && display) display.ClearPickupText();
    }

    public void UpdateCoinDisplay()
    {
        // A scene made without a save record goes straight back to the splash; it shows no coins meanwhile.
        if (!GameData.IsLoaded()) return;
        // The coins still flying here were credited when they were won; each adds itself as it lands, so the
        // counter comes to rest on the record's total instead of past it.
        int flying = CoinBlinger.instance is { } blinger && blinger ? blinger.worthInFlight : 0;
        // With a total of 250 and 20 still flying the counter starts at 230, and two landings of
        // 10 bring it to 250.
        coinCount = GameData.GetTotalCoinCount() - flying;
        WriteCoins();
    }

    public void IncrementCoins(int amount)
    {
        coinCount += amount;
        // Comes before the flare below, since it decides whether the glow is on: a landing that
        // takes the count from 95 to 100 switches it on.
        WriteCoins();
        ScreenChild.Trigger(coinPulseAnimator, "Pulse");
        pulse = 1f;
        if (coinGlow is not null && coinGlow.activeInHierarchy) coinGlow.GetComponent<CoinGlowFlare>()?.Flare();
    }

    private void WriteCoins()
    {
        // Below GlowCoinCount the glow is off. Under a hidden coin root it may be switched on here
        // and still not be seen.
        ScreenChild.SetActive(coinGlow, coinCount >= GlowCoinCount);
        if (coinsLabel is not null) coinsLabel.text = coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void HideUI()
    {
        // ShowUI does not bring the fade back; only AnimateFinalScore switches it on.
        ScreenChild.SetActive(endScreenfade, false);
        ScreenChild.SetActive(distanceObject, false);
        ScreenChild.SetActive(coinsObject, false);
        ScreenChild.SetActive(coinGlow, false);
    }

    public void ShowUI()
    {
        ScreenChild.SetActive(distanceObject, true);
        ScreenChild.SetActive(coinsObject, true);
        // Rereads the total, which may have changed while the counter was hidden, and lets
        // WriteCoins decide on the glow again.
        UpdateCoinDisplay();
    }

    /// <summary>
    /// Changes visibility only. thrownDistanceShown stays as it is, so UpdateDistances keeps both
    /// texts up to date while they are hidden.
    /// </summary>
    public void ToggleDistances(bool on)
    {
        ScreenChild.SetActive(distanceObject, on);
        ScreenChild.SetActive(driverDistanceLabel?.gameObject, on);
    }

    public void ToggleCoin(bool on)
    {
        ScreenChild.SetActive(coinsObject, on);
        ScreenChild.SetActive(coinGlow, on);
    }

    public void DisableDistanceLabel() => ScreenChild.SetActive(distanceObject, false);

    public void EnableDistanceLabel() => ScreenChild.SetActive(distanceObject, true);

    public void ShowThrownDistance()
    {
        // Without a replay being recorded or challenged the flag stays unset, and the run figure
        // goes on showing the whole distance with no separate throw.
        if (!VelkinReplayManager.RecordingReplay() && !VelkinReplayManager.ChallengingReplay()) return;
        thrownDistanceShown = true;
        ScreenChild.SetActive(driverDistanceLabel?.gameObject, true);
    }

    public void AnimateFinalScore()
    {
        // Stands before the check because HideUI may have hidden the fade since; a later call
        // restores it without playing the animation again.
        ScreenChild.SetActive(endScreenfade, true);
        if (animShown) return;
        ShowUI();
        // The animator is enabled before its trigger is set, so that it is running to play the
        // animation.
        if (myAnimator is not null && myAnimator) myAnimator.enabled = true;
        ScreenChild.Trigger(myAnimator, "ShowFinalScore");
        animShown = true;
    }

    public void AnimationComplete()
    {
        if (distanceLabel is null) return;
        float best = GameData.GetTravelledDistanceMax();
        // Compares with the best as it stood when the run began. With 500 then and 620 now the
        // label shows 620; if the best is still 500, it shows this run's own distance. Without a
        // GameManager no record counts as beaten.
        bool beaten = GameManager.instance is { } gm && gm && best > gm.bestDistanceAtStart;
        distanceLabel.text = (beaten ? best : GameData.travelledDistance).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnGameStarted()
    {
        // Covers an effect the driver already carries at the start, by the same method that
        // onCrashEffectAdded calls.
        if (GameManager.instance?.playerVehicle?.myDriver is { } driver && driver && driver.crashEffect != CrashEffect.Effect.None)
            EnableCrashEffectIcon(driver.crashEffect);
    }

    public void EnableCrashEffectIcon(CrashEffect.Effect effect)
    {
        var data = CrashEffect.GetEffectData(effect);
        if (crashEffectIcon is not null)
        {
            crashEffectIcon.sprite = data?.icon;
            crashEffectIcon.gameObject.SetActive(true);
        }
        // An effect without data or without a message gives an empty string, which is still passed
        // on and so replaces the text of an earlier effect.
        string message = data is not null && data.pickupMessage.Length > 0 ? Translation.Get(data.pickupMessage) : "";
        if (captionsClosed) return;
        if (GameScreen.instance is { } display && display) display.DisplayPickupText(message);
        if (crashEffectMessage is not null) crashEffectMessage.text = message;
        // Starts the fade in Update, which raises the icon's alpha by 3 a second and clears the
        // flag once it reaches 1.
        activatedIcon = true;
    }

    public void ShowCrashEffectTimer()
    {
        if (captionsClosed) return;
        if (crashEffectUI?.GetComponent<OscillatingMover>() is { } mover) mover.enabled = true;
        ScreenChild.SetActive(timerUI, true);
        // The slide starts from wherever the panel is now, so the position has to be read before
        // Update begins to lower it.
        if (crashEffectRect is not null) CERectPos = crashEffectRect.anchoredPosition;
        movingIcon = true;
    }

    public void ActivateCrashEffectTimer(float duration)
    {
        if (captionsClosed) return;
        ScreenChild.SetActive(crashEffectMessage?.gameObject, true);
        ScreenChild.Trigger(crashEffectMessageAnim, "Reset");
        timerDuration = duration;
        activatedTimer = true;
    }

    /// <summary>
    /// Hides message and panel and stops the message's animator. It leaves captionsClosed alone, so
    /// by itself it does not keep later captions away.
    /// </summary>
    public void CloseEffectUI()
    {
        ScreenChild.SetActive(crashEffectMessage?.gameObject, false);
        ScreenChild.SetActive(crashEffectUI, false);
        if (crashEffectMessageAnim is not null && crashEffectMessageAnim) crashEffectMessageAnim.enabled = false;
    }

    public void DisplayFeedbackText(string text)
    {
        // The line belongs to the run: none comes up over the end screens once its captions were cleared.
        if (captionsClosed) return;
        if (feedbackText is not null) feedbackText.text = text;
        // Switched on before the trigger is set, since an animator on an inactive object does not
        // run.
        ScreenChild.SetActive(feedbackTextAnimator?.gameObject ?? feedbackText?.gameObject, true);
        ScreenChild.Trigger(feedbackTextAnimator, "Reset");
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (activatedIcon)
        {
            iconFade.a += IconFadeRate * dt;
            if (crashEffectIcon is not null) crashEffectIcon.color = new Color(iconFade.r, iconFade.g, iconFade.b, iconFade.a);
            if (iconFade.a >= 1f) activatedIcon = false;
        }
        if (movingIcon)
        {
            CERectPos.Y -= PanelSlideSpeed * dt;
            if (crashEffectRect is not null) crashEffectRect.anchoredPosition = CERectPos;
            // Ends in the first frame below the limit, so the panel may rest slightly lower than
            // -130.
            if (CERectPos.Y < PanelSlideEnd) movingIcon = false;
        }
        if (activatedTimer && crashEffectTimer is not null)
        {
            // Takes off this frame's share of the duration: with 5 seconds a frame of 0.02 s
            // removes 0.004. At zero the whole panel is hidden, icon included.
            crashEffectTimer.fillAmount -= dt / timerDuration;
            if (crashEffectTimer.fillAmount <= 0f)
            {
                activatedTimer = false;
                ScreenChild.SetActive(crashEffectUI, false);
            }
        }
        if (pulse > 0f && coinsObject is not null)
        {
            // Unscaled time keeps the pulse equally short in slow motion. At 1 the counter is 1.25
            // times its size, at 0.5 it is 1.125 times, at 0 it is back to normal.
            pulse = MathF.Max(0f, pulse - PulseDecay * Time.unscaledDeltaTime);
            coinsObject.transform.localScale = Vector3.One * (1f + (PulseScale - 1f) * pulse);
        }
        UpdateDistances();
    }

    private void UpdateDistances()
    {
        // On other screens the labels are left alone, so the final figure AnimationComplete writes
        // is not overwritten from here once the end screen is up.
        if (HUDManager.instance is not { } hud || !hud || hud.currentScreen is not (HUDManager.Screen.Game or HUDManager.Screen.Crashed)) return;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (thrownDistanceShown)
        {
            if (GameData.thrownDistance != thrownDistance)
            {
                // Remembered so that the text is built only when the value changes. A throw of 40
                // in a distance of 350 reads "+40" beside a run figure of 310.
                thrownDistance = GameData.thrownDistance;
                if (driverDistanceLabel is not null)
                    driverDistanceLabel.text = (thrownDistance > 0f ? "+" : "") + thrownDistance.ToString("F0", invariant);
            }
            // Beside the throw the run figure is the run to where the throw began, so the two add up to the
            // distance the end screen shows: a vehicle gone over a drop carries its driver on before the throw.
            ShowRunDistance(GameData.travelledDistance - GameData.thrownDistance, invariant);
            return;
        }
        ShowRunDistance(GameData.travelledDistance, invariant);
    }

    private void ShowRunDistance(float run, IFormatProvider invariant)
    {
        // An unchanged value returns here, which spares a new string in each frame.
        if (run == distance) return;
        distance = run;
        if (distanceLabel is not null) distanceLabel.text = distance.ToString("F0", invariant);
    }

    /// <summary>
    /// Registers the reset once, before the class is first used, so that instance does not keep
    /// pointing at an old overlay after ProcessState runs it.
    /// </summary>
    static CommonScreen() => ProcessState.Register(typeof(CommonScreen), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
