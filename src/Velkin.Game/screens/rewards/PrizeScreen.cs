/*
 * Runs one visit to the prize shop, from the price check to the use of the prize. OnEnable creates
 * the stage and either leaves at once or offers the kinds that still have something to win. A
 * press on a kind goes through PickKind to Init, which subscribes to the stage's static events and
 * has it fill the crates. From there the stage leads: its pick event ends in CollectPrize, which
 * grants, charges and saves, and its later reveal event in DisplayText. The visit ends in UsePrize
 * or OnBackPressed. The kind set by Init in isCar must hold until then, since granting and using
 * both read it.
 */
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// The end-of-run screen that spends coins on a prize: the player chooses a vehicle or a costume, picks one
/// of three crates on the prize stage, and can take the won prize into use at once. The screen checks the
/// price, grants the prize, charges the coins and saves; the stage draws and shows the crates.
/// </summary>
public partial class PrizeScreen : Behaviour
{
    public const string UsePath = "Use";
    public const string BackPath = "Back";
    public const string BannerPath = "BG";
    public const string YouWonPath = "Text_YouWon";
    public const string PickTextPath = "BG/Text_Pick";
    public const string PrizeNamePath = "BG/Text_CarName";
    public const string CoinsPath = "Coin/Text";
    public const string PickBannerPath = "PickPrizeTypeBanner";
    public const string CarButtonPath = "RewardCar/Button";
    public const string CostumeButtonPath = "RewardCostume/Button";
    public const string CarPricePath = "Coin/CarPrice";
    public const string CostumePricePath = "Coin/CostumePrice";
    /// <summary>
    /// Share of the remaining way to its target scale that a pair covers in each fixed step: from 1
    /// towards 1.25 it goes to 1.1125, then to about 1.174.
    /// </summary>
    public const float PulseRate = 0.45f;

    /// <summary>
    /// Raised by CollectPrize after the save, so a listener reads the balance already charged.
    /// </summary>
    public static event Action? onCoinsChanged;
    public static event Action? onPrizeScreenOpened;
    public static event Action? onPrizeScreenClosed;

    public GameObject? prizeScreenSystem;
    public Button? useButton;
    public Button? backButton;
    public GameObject? labelBanner;
    public GameObject? text_youWon;
    public GameObject? text_pick;
    public Text? text_carName;
    public Text? coinsLabel;
    public int selection = -1;
    public Transform? pickBanner;
    public Button? pickCarButton;
    public Button? pickCostumeButton;
    public Text? carPriceLabel;
    public Text? costumePriceLabel;
    public bool isCar;
    /// <summary>
    /// Car pair first, costume pair second: KeepPairCentred takes entry 0 as the left one and entry
    /// 1 as the right.
    /// </summary>
    public readonly List<PrizeButtonPair> prizeButtons = new();

    /// <summary>
    /// True while the two stage events hold this screen's handlers; it keeps a second Init from
    /// adding them again, which would grant and charge a prize twice.
    /// </summary>
    private bool subscribed;
    // While the crates wait for a pick the arrows choose a crate and Enter opens it; the back button is kept out of
    // the keys' moves then, or the first arrow would take the focus there and Enter would leave without a prize.
    private Navigation? backNavigationWhilePicking;

    protected override void Awake()
    {
        var t = transform;
        useButton = ScreenChild.Button(t, UsePath, UsePrize);
        backButton = ScreenChild.Button(t, BackPath, OnBackPressed);
        labelBanner = ScreenChild.Object(t, BannerPath);
        text_youWon = ScreenChild.Object(t, YouWonPath);
        text_pick = ScreenChild.Object(t, PickTextPath);
        text_carName = ScreenChild.Get<Text>(t, PrizeNamePath);
        coinsLabel = ScreenChild.Get<Text>(t, CoinsPath);
        pickBanner = ScreenChild.Find(t, PickBannerPath);
        if (pickBanner is not null)
        {
            pickCarButton = ScreenChild.Button(pickBanner, CarButtonPath, () => PickKind(true));
            pickCostumeButton = ScreenChild.Button(pickBanner, CostumeButtonPath, () => PickKind(false));
            carPriceLabel = ScreenChild.Get<Text>(pickBanner, CarButtonPath + "/" + CarPricePath);
            costumePriceLabel = ScreenChild.Get<Text>(pickBanner, CostumeButtonPath + "/" + CostumePricePath);
        }
        // Both pairs are added even when the banner or a button is missing, so the list has two
        // entries and later code tests their parts for null. Create also records the resting
        // position here, before any shift is applied.
        prizeButtons.Add(PrizeButtonPair.Create(pickCarButton, pickCarButton?.transform.parent));
        prizeButtons.Add(PrizeButtonPair.Create(pickCostumeButton, pickCostumeButton?.transform.parent));
        UpdateCoinDisplay();
    }

    private void PickKind(bool carPrize)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        Init(carPrize);
    }

    protected override void OnEnable()
    {
        if (Resources.Load<GameObject>(ContentPaths.UnderRoot(ResourceRoot.name ?? "", ContentPaths.PrizeSystem)) is { } template)
            prizeScreenSystem = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        onPrizeScreenOpened?.Invoke();
        Gamepad.SetFirstButtonForNavigation(pickCarButton);
        if (CommonScreen.instance is { } overlay && overlay) overlay.ToggleDistances(false);
        UpdateCoinDisplay();
        int price = PrizeUse.Price();
        if (GameData.GetTotalCoinCount() < price)
        {
            OnBackPressed();
            return;
        }
        string shown = price.ToString(CultureInfo.InvariantCulture);
        if (carPriceLabel is not null) carPriceLabel.text = shown;
        if (costumePriceLabel is not null) costumePriceLabel.text = shown;
        // A kind with nothing left to win cannot be chosen; with neither, the visit ends here.
        bool cars = PrizeScreenCameraController.Candidates(true).Count > 0;
        // Candidates is static and builds a new list at each call, so counting here takes nothing
        // from the crates' later draw.
        bool costumes = PrizeScreenCameraController.Candidates(false).Count > 0;
        ScreenChild.SetInteractable(pickCarButton, cars);
        ScreenChild.SetInteractable(pickCostumeButton, costumes);
        // The car button was made the first one above; a visit without cars has to move that to
        // the costume button, since the car button no longer responds.
        if (!cars && !costumes) OnBackPressed();
        else if (!cars) Gamepad.SetFirstButtonForNavigation(pickCostumeButton);
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        RestoreBackNavigation();
        // Back on the game-over screen the run's figures are up again, as after the present and the gift.
        if (CommonScreen.instance is { } overlay && overlay) overlay.ToggleDistances(true);
        onPrizeScreenClosed?.Invoke();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        PrizeScreenCameraController.onPrizeRevealed -= DisplayText;
        PrizeScreenCameraController.onPrizeSelected -= PrizeSelected;
        subscribed = false;
    }

    /// <summary>Starts a prize of the given kind: the stage fills its crates and the player picks one.</summary>
    public void Init(bool carPrize)
    {
        ScreenChild.SetActive(pickBanner?.gameObject, false);
        isCar = carPrize;
        if (!subscribed)
        {
            PrizeScreenCameraController.onPrizeRevealed += DisplayText;
            PrizeScreenCameraController.onPrizeSelected += PrizeSelected;
            subscribed = true;
        }
        ScreenChild.SetActive(labelBanner, true);
        ScreenChild.SetActive(text_pick, true);
        if (text_pick?.GetComponent<Text>() is { } pick) pick.text = Translation.Get(carPrize ? "prizescreen.pickacar" : "prizescreen.pickacostume");
        ScreenChild.SetActive(text_youWon, false);
        ScreenChild.SetActive(text_carName?.gameObject, false);
        ScreenChild.SetActive(useButton?.gameObject, false);
        // Comes after the subscription, so no pick on the newly filled crates can go unheard.
        stageCamera?.Init(isCar);
        Gamepad.SetFirstButtonForNavigation(pickCarButton);
        // The settings are kept only once: a second Init before a pick would otherwise store the
        // None mode as the one to restore.
        if (backButton is not null && backNavigationWhilePicking is null)
        {
            backNavigationWhilePicking = backButton.navigation;
            backButton.navigation = backButton.navigation with { mode = Navigation.Mode.None };
        }
    }

    private void RestoreBackNavigation()
    {
        if (backButton is not null && backNavigationWhilePicking is { } kept) backButton.navigation = kept;
        backNavigationWhilePicking = null;
    }

    private PrizeScreenCameraController? stageCamera => prizeScreenSystem is not null && prizeScreenSystem ? prizeScreenSystem.GetComponent<PrizeScreenCameraController>() : null;

    public void PrizeSelected()
    {
        // Runs inside the stage's Pick, which sets selectedPrizeIndex before raising the event.
        // That value is a crate number from 0 to 2; the catalogue index comes from the crate's
        // PrizeInfo.
        if (stageCamera is not { selectedPrizeIndex: >= 0 } stage) return;
        RestoreBackNavigation();
        CollectPrize(stage.prizeInfo[stage.selectedPrizeIndex].index);
    }

    /// <summary>Grants the prize, charges for it and saves, before the stage shows it.</summary>
    public void CollectPrize(int selection)
    {
        ScreenChild.SetActive(text_pick, false);
        this.selection = selection;
        // Filled in now but left hidden until DisplayText, so the name does not give the prize
        // away while the crate is closed.
        if (text_carName is not null) text_carName.text = PrizeUse.Label(isCar, selection) + "!";
        if (isCar) GameData.SetVehicleUnlocked(selection);
        else GameData.SetCostumeUnlocked(selection);
        // The flag is read before it is set: the first prize is charged at the first-prize cost
        // and only then switches later prizes to the subsequent cost. Setting it earlier would
        // charge the first prize at the wrong rate.
        if (GameData.GetUnlockedFirstCostumeOrVehicle())
        {
            GameData.SpendCoinsOnPrize(GameData.GetSubsequentPrizeCost());
            GameData.AddPrizeCollected();
        }
        else
        {
            GameData.SpendCoinsOnPrize(GameData.GetFirstPrizeCost());
            GameData.AddPrizeCollected();
            GameData.SetUnlockedFirstCostumeOrVehicle(true);
        }
        // Grant and charge go into the same save, and before the reveal, so leaving during the
        // animation loses neither.
        GameData.Save();
        onCoinsChanged?.Invoke();
        UpdateCoinDisplay();
        ScreenChild.Sound(AudioManager.SoundType.CoinPickup);
        if (AudioManager.instance is { } audio && audio) audio.DipMusic();
        Gamepad.SetFirstButtonForNavigation(useButton);
    }

    public void DisplayText()
    {
        ScreenChild.SetActive(text_youWon, true);
        ScreenChild.SetActive(text_carName?.gameObject, true);
        ScreenChild.SetActive(useButton?.gameObject, true);
        if (useButton is not null && isActiveAndEnabled) Gamepad.SetCurrentlySelected(useButton);
    }

    public void UsePrize()
    {
        if (selection < 0) return;
        PrizeUse.Select(isCar, selection);
        GameData.Save();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        // Locks both buttons before leaving, so a second press cannot start the change again;
        // Update tests the back button too, so the BACK key is shut out with it.
        EnableInteraction(false);
        PrizeUse.Leave(isCar);
    }

    public void OnBackPressed()
    {
        // Puts the screen back to the choice of kind, so that the next visit starts there with a
        // new stage. OnEnable calls this as well when nothing can be bought.
        if (prizeScreenSystem is not null && prizeScreenSystem) Destroy(prizeScreenSystem);
        prizeScreenSystem = null;
        ScreenChild.SetActive(pickBanner?.gameObject, true);
        ScreenChild.SetActive(text_pick, true);
        ScreenChild.SetActive(labelBanner, false);
        ScreenChild.SetActive(text_youWon, false);
        ScreenChild.SetActive(text_carName?.gameObject, false);
        ScreenChild.SetActive(useButton?.gameObject, false);
        HUDManager.instance?.GoToScreen(HUDManager.Screen.GameOver);
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        if (AudioManager.instance is { } audio && audio) audio.DipMusic();
        GameManager.instance?.HideUIVehicle();
    }

    public void UpdateCoinDisplay()
    {
        if (coinsLabel is not null && GameData.IsLoaded()) coinsLabel.text = GameData.GetTotalCoinCount().ToString(CultureInfo.InvariantCulture);
    }

    public void EnableInteraction(bool enable)
    {
        ScreenChild.SetInteractable(useButton, enable);
        ScreenChild.SetInteractable(backButton, enable);
    }

    protected override void Update()
    {
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK) && backButton is { } back && back.IsInteractable()) OnBackPressed();
    }

    protected override void FixedUpdate() => UpdateButtonPairs();

    /// <summary>With a controller the selected kind button grows and the other shrinks.</summary>
    public void UpdateButtonPairs()
    {
        bool controller = Gamepad.UsingGamepad();
        var selected = Gamepad.GetCurrentlySelected();
        foreach (var pair in prizeButtons)
        {
            float target = !controller ? 1f : pair.button is not null && selected == pair.button.gameObject ? 1.25f : 0.875f;
            pair.scaler += (target - pair.scaler) * PulseRate;
            if (pair.parent is not null) pair.parent.localScale = Vector3.One * pair.scaler;
        }
        KeepPairCentred();
    }

    /// <summary>
    /// Each kind grows about its own middle, so a grown left kind and a shrunk right one would stand off to the left:
    /// both shift by half the difference of their growth, and the pair keeps the middle of the screen.
    /// </summary>
    private void KeepPairCentred()
    {
        if (prizeButtons.Count != 2 || prizeButtons[0].parent is not RectTransform left || prizeButtons[1].parent is not RectTransform right) return;
        // Growth of g in width moves a kind's outer edge by g / 2, and the middle between the two
        // outer edges by half of that, hence the 4. With both 200 wide at 1.25 and 0.875 the shift
        // is (50 + 25) / 4 = 18.75 to the right.
        float shift = (left.rect.width * (prizeButtons[0].scaler - 1f) - right.rect.width * (prizeButtons[1].scaler - 1f)) / 4f;
        // Set from the resting positions, not from the current ones, or the shift would add up at
        // every step.
        left.anchoredPosition = prizeButtons[0].home + new Vector2(shift, 0f);
        right.anchoredPosition = prizeButtons[1].home + new Vector2(shift, 0f);
    }

    static PrizeScreen() => ProcessState.Register(typeof(PrizeScreen), ResetStatics);

    private static void ResetStatics()
    {
        // Clears the listeners held in static events, which outlive any one screen.
        onCoinsChanged = null;
        onPrizeScreenClosed = null;
        onPrizeScreenOpened = null;
    }
}
