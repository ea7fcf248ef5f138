/*
 * Drives the coin present from a closed box to the way out. Awake binds the child objects and
 * builds the box, and OnEnable resets the screen for each showing. A press runs CollectPresent,
 * which only starts the box's open animation; that animation calls back into OpenPresent, where
 * the coins are granted and saved. The flags collecting and collected carry the state between
 * these calls, so one button first opens the box and later leaves the screen. The box is
 * instantiated without a parent, so this class has to destroy it itself.
 */
using System.Collections;
using System.Globalization;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// The free coin present at the end of a run, every six hours: the player opens the box, its coins fly to
/// the coin counter and are saved, and the screen then offers the prize screen when the coins cover a prize,
/// or names the amount.
/// </summary>
public class CoinPresentScreen : Behaviour
{
    public const string RewardBannerPath = "RewardBanner";
    public const string RewardTextPath = "Root/Text";
    public const string PrizeBannerPath = "PrizeBanner";
    public const string PrizeButtonPath = "Root/Button";
    public const string OpenPresentPath = "OpenPresent";
    public const string BlingPointPath = "BlingPoint";
    public const string CoinPath = "Coin";
    public const string AudioPath = "Audio";
    public const string OpenTrigger = "Open";
    public const float CoinGrowSeconds = 0.25f;
    public const string OpenKey = "presentscreen.open";
    public const string ContinueKey = "crashscreen.end";

    public Transform? rewardBanner;
    public Transform? prizeBanner;
    public Button? backButton;
    public GameObject? coinPresentObj;
    public GameObject? present;
    public Animator? presentAnim;
    public Transform? blingPoint;
    public Transform? coinIcon;
    public OscillatingMover? coinScaler;
    /// <summary>
    /// True from the press until the box's animation calls OpenPresent; presses in between are
    /// ignored.
    /// </summary>
    public bool collecting;
    /// <summary>
    /// True from OpenPresent until the next OnEnable; it blocks a second grant and turns the button
    /// into the way out.
    /// </summary>
    public bool collected;

    private Text? rewardText;
    private Text? coinText;
    private Button? prizeButton;
    /// <summary>
    /// The icon's own scale, read once in Awake, because AnimateCoinIn overwrites localScale and
    /// needs the full size to grow back to.
    /// </summary>
    private Vector3 coinScale = Vector3.One;

    protected override void Awake()
    {
        var t = transform;
        rewardBanner = ScreenChild.Find(t, RewardBannerPath);
        prizeBanner = ScreenChild.Find(t, PrizeBannerPath);
        backButton = ScreenChild.Button(t, OpenPresentPath, CollectPresent);
        blingPoint = ScreenChild.Find(t, BlingPointPath);
        coinIcon = ScreenChild.Find(t, CoinPath);
        coinScaler = coinIcon?.GetComponent<OscillatingMover>();
        if (coinIcon is not null) coinScale = coinIcon.localScale;
        coinText = coinIcon?.GetComponentInChildren<Text>(true);
        if (rewardBanner is not null) rewardText = ScreenChild.Get<Text>(rewardBanner, RewardTextPath);
        if (prizeBanner is not null) prizeButton = ScreenChild.Button(prizeBanner, PrizeButtonPath, ToPrizeScreen);
        if (CommonScreen.instance is { } overlay && overlay) ScreenChild.SetActive(overlay.endScreenfade, false);
        CreatePresent();
    }

    /// <summary>A fresh closed box whose open animation calls <see cref="OpenPresent"/> on this screen.</summary>
    private void CreatePresent()
    {
        if (coinPresentObj is null) return;
        present = Instantiate(coinPresentObj);
        // The animation event is sent to this object; without the receiver set, the press would
        // play the animation but no coins would be granted.
        if (present.GetComponentInChildren<AE_SendMessage>(true) is { } sender) sender.reciever = gameObject;
        presentAnim = present.GetComponentInChildren<Animator>(true);
    }

    protected override void OnEnable()
    {
        // Awake builds the first box; this builds another when the screen is shown again after
        // DestroyPresent.
        if (present is null || !present) CreatePresent();
        collecting = false;
        collected = false;
        Caption(OpenKey);
        ScreenChild.SetActive(rewardBanner?.gameObject, false);
        ScreenChild.SetActive(prizeBanner?.gameObject, false);
        ScreenChild.SetActive(coinIcon?.gameObject, false);
        // The pulse stays off until AnimateCoinIn has finished, so the two do not both drive the
        // icon.
        if (coinScaler is not null) coinScaler.enabled = false;
        if (GameManager.instance?.playerVehicle is { } vehicle && vehicle) vehicle.gameObject.SetActive(false);
        if (CommonScreen.instance is { } overlay && overlay) overlay.ToggleDistances(false);
        Gamepad.SetFirstButtonForNavigation(backButton);
        if (Fader.instance is { } fader && fader && fader.isActiveAndEnabled) fader.FadeIn(HUDManager.EndScreenFadeTime, false, null);
    }

    /// <summary>
    /// A coin growth cut short here does no harm: the next one starts again from zero and ends at
    /// coinScale.
    /// </summary>
    protected override void OnDisable() => StopAllCoroutines();

    protected override void OnDestroy()
    {
        if (present is not null && present) Destroy(present);
    }

    public void CollectPresent()
    {
        if (collecting) return;
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        // OpenPresent clears collecting as it sets collected, so the first press after the box has
        // opened lands here and leaves.
        if (collected)
        {
            // Undoes the ToggleDistances(false) of OnEnable; ToPrizeScreen does the same on the
            // other way out.
            if (CommonScreen.instance is { } overlay && overlay) overlay.ToggleDistances(true);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.GameOver);
            DestroyPresent();
            return;
        }
        collecting = true;
        if (present?.transform.Find(AudioPath)?.GetComponent<AudioSource>() is { } source) source.Play();
        ScreenChild.Trigger(presentAnim, OpenTrigger);
    }

    /// <summary>The value of the next present: the first one is worth more, until the first prize.</summary>
    public static int PresentValue() =>
        GameData.GetUnlockedFirstCostumeOrVehicle() ? GameData.GetSubsequentPresentValue() : GameData.GetFirstPresentValue();

    /// <summary>Called by the box's open animation: grants and saves the coins, then offers the way on.</summary>
    public void OpenPresent()
    {
        // The coins are granted once per showing, even if the animation event fires again.
        if (collected) return;
        collecting = false;
        collected = true;
        Caption(ContinueKey);
        // The same flag that PresentValue reads, so sound and amount agree: false gives the first
        // value with the large award sound, true the subsequent value with the medium one.
        bool subsequent = GameData.GetUnlockedFirstCostumeOrVehicle();
        int value = PresentValue();
        ScreenChild.Sound(subsequent ? AudioManager.SoundType.PresentAwardMedium : AudioManager.SoundType.PresentAwardLarge);
        ScreenChild.SetActive(coinIcon?.gameObject, true);
        // The coroutine runs at once up to its first yield, so the icon just activated is already
        // at zero scale and does not flash at full size.
        StartCoroutine(AnimateCoinIn());
        if (coinText is not null) coinText.text = value.ToString(CultureInfo.InvariantCulture);
        if (CoinBlinger.instance is { } blinger && blinger && blingPoint is not null)
            blinger.SpawnBling(blinger.ToCanvas(blingPoint.position), value);
        // The coins and the collected stamp are both set before the one Save, so they are stored
        // together.
        GameData.AddPresentCoins(value);
        GameData.SetPresentCollected();
        GameData.Save();
        Analytics.PresentCollected(value);

        // Compared after the grant, so this present can tip the balance: at a price of 100, a
        // total of 90 with a present of 20 opens the prize banner. The return below keeps the two
        // banners exclusive.
        if (GameData.GetTotalCoinCount() >= PrizeUse.Price())
        {
            ScreenChild.SetActive(prizeBanner?.gameObject, true);
            Gamepad.SetFirstButtonForNavigation(prizeButton);
            if (prizeButton is not null) Gamepad.SetCurrentlySelected(prizeButton);
            return;
        }
        if (rewardText is not null) rewardText.text = string.Format(Translation.CultureInfo, Translation.Get("gameoverscreen.bling"), value);
        ScreenChild.SetActive(rewardBanner?.gameObject, true);
    }

    /// <summary>Once the box is open the same button goes on, and says so.</summary>
    private void Caption(string key)
    {
        // The search includes inactive children; a button without a TranslationText keeps its
        // caption.
        if (backButton?.GetComponentInChildren<TranslationText>(true) is not { } caption) return;
        caption.key = key;
        caption.UpdateText();
    }

    /// <summary>Grows the coin icon from nothing over a quarter second, then lets it pulse.</summary>
    public IEnumerator AnimateCoinIn()
    {
        if (coinIcon is null) yield break;
        coinIcon.localScale = Vector3.Zero;
        float elapsed = 0f;
        while (elapsed / CoinGrowSeconds < 1f)
        {
            // After 0.1 s the factor is 0.1 / 0.25 = 0.4, so the icon stands at 40% of coinScale.
            coinIcon.localScale = Vector3.Lerp(Vector3.Zero, coinScale, elapsed / CoinGrowSeconds);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The loop ends without drawing the last step (0.24 s gives 96%, the next frame is past
        // the end), so the exact size is set here.
        coinIcon.localScale = coinScale;
        if (coinScaler is not null) coinScaler.enabled = true;
    }

    private void ToPrizeScreen()
    {
        if (CommonScreen.instance is { } overlay && overlay) overlay.ToggleDistances(true);
        HUDManager.instance?.GoToScreen(HUDManager.Screen.Prize);
        DestroyPresent();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    private void DestroyPresent()
    {
        if (present is not null && present) Destroy(present);
        // Destroy takes effect only later in the frame; clearing the field lets OnEnable see at
        // once that a new box is needed.
        present = null;
        presentAnim = null;
    }
}
