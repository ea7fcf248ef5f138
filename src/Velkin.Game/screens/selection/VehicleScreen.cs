/*
 * Awake binds the controls, Start fills the category lists and picks the first vehicle, and from
 * then on Update and the button callbacks drive the screen. Browsing and category changes only
 * move category, selection and categorySelection; UpdateState turns these into currentVehicle and
 * redraws the controls, so it has to follow any such change. inTransition blocks keys, use and
 * back during fades, while isTransacting blocks browsing and use by key during a purchase. The
 * ways out meet in ReturnToMain, which loads the game scene only once the fade has ended.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// Vehicle selection: the catalogue in four categories (standard, premium, special and the player's own), each
/// remembering its position; the highlighted vehicle stands on the display, and an available one can be taken
/// into use. Leaving returns to the game scene. Left and right browse, up goes to the tab of the category shown,
/// where left and right change category and down comes back; the action key presses the focused control (use, or
/// the arrow on a locked vehicle) and back leaves; every control is also a button for the pointer.
/// </summary>
public partial class VehicleScreen : Behaviour
{
    public const int CATEGORY_COUNT = 4;
    /// <summary>
    /// These indexes also order CategoryButtonPaths, categorySet and categorySelection, so a new or
    /// moved category must change all of them together with CATEGORY_COUNT.
    /// </summary>
    public const int STANDARD = 0, PREMIUM = 1, SPECIAL = 2, MYCARS = 3;
    public const int HEARSE_VEHICLE = 91;
    public const float FadeTime = 0.15f;
    public const string HearseNotePath = "HearseNote";
    public const string SelectionHighlightPath = "SelectionHighlight";
    public const string CarNamePath = "CarName";
    public const string CarNameBGPath = "CarNameBG";
    public const string BackPath = "Back";
    public const string NextPath = "Next";
    public const string PreviousPath = "Previous";
    public const string UsePath = "Use";
    public const string BuyPath = "Buy";
    public const string OrderPath = "Order";
    public const string PurchaseDialogPath = "PurchaseDialog";
    public const string TransactionStatusPath = "TransactionStatus";
    public const string AvailabilityNotePath = "AvailabilityNote";

    /// <summary>The category buttons by category index.</summary>
    public static readonly IReadOnlyList<string> CategoryButtonPaths = Array.AsReadOnly(new[] { "StandardButton", "PremiumButton", "SpecialButton", "MycarsButton" });

    /// <summary>The vehicle to show first (-1 for none); set by the "vehicle" deep link and used by the next visit.</summary>
    public static int showThisVehicle = -1;

    /// <summary>
    /// Awake copies these colours into the category buttons. A change made afterwards reaches only
    /// the background of the name, at the next SetCategory.
    /// </summary>
    public Color standardBGColor = new(0.22f, 0.62f, 0.33f, 1f);
    public Color premiumBGColor = new(0.93f, 0.72f, 0.12f, 1f);
    public Color specialBGColor = new(0.84f, 0.24f, 0.2f, 1f);
    public Color mycarsBGColor = new(0.2f, 0.5f, 0.9f, 1f);
    public Color standardBGHighlightedColor = new(0.22f, 0.62f, 0.33f, 1f);
    public Color premiumBGHighlightedColor = new(0.93f, 0.72f, 0.12f, 1f);
    public Color specialBGHighlightedColor = new(0.84f, 0.24f, 0.2f, 1f);
    public Color mycarsBGHighlightedColor = new(0.2f, 0.5f, 0.9f, 1f);

    public VehicleInfoSet? vehicles;
    /// <summary>
    /// category is -1 until Start has chosen one. selection is a position within
    /// categorySet[category], whereas currentVehicle is the catalogue index found there, or -1 when
    /// the category is empty.
    /// </summary>
    public int category = -1;
    public int selection;
    public int currentVehicle = -1;
    /// <summary>
    /// Catalogue indexes by category and position: with categorySet[PREMIUM] = [7, 12], position 1
    /// means vehicle 12.
    /// </summary>
    public readonly int[][] categorySet = [[], [], [], []];
    /// <summary>
    /// The position of a category is stored here when it is left; while it is shown, selection
    /// holds the live value.
    /// </summary>
    public readonly int[] categorySelection = new int[CATEGORY_COUNT];
    /// <summary>One price text per catalogue vehicle; nothing fills them, so the buy control never shows.</summary>
    public string?[] prices = [];
    /// <summary>
    /// Starts true so that Update ignores input until the opening fade is over.
    /// </summary>
    public bool inTransition = true;
    public bool isTransacting;
    public bool bPostTrial;

    /// <summary>
    /// Awake looks these controls up by path. A layout without one leaves its field null, so code
    /// that touches them has to allow for that.
    /// </summary>
    public GameObject? hearseNote;
    public CopyTransform? selectionHighlight;
    public Text? carName;
    public Image? carNameBG;
    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public readonly Button?[] categoryButtons = new Button?[CATEGORY_COUNT];
    public Button? useButton;
    public Button? buyButton;
    public Text? priceText;
    public Text? orderText;
    public GameObject? purchaseDialog;
    public GameObject? transactionStatus;
    public Text? transactionStatusText;
    public GameObject? availabilityNote;

    protected override void Awake()
    {
        var t = transform;
        hearseNote = ScreenChild.Object(t, HearseNotePath);
        selectionHighlight = ScreenChild.Get<CopyTransform>(t, SelectionHighlightPath);
        carName = ScreenChild.Get<Text>(t, CarNamePath);
        carNameBG = ScreenChild.Get<Image>(t, CarNameBGPath);
        backButton = ScreenChild.Button(t, BackPath, OnBackClicked);
        nextButton = ScreenChild.Button(t, NextPath, OnNextClicked);
        previousButton = ScreenChild.Button(t, PreviousPath, OnPreviousClicked);
        for (int i = 0; i < CATEGORY_COUNT; i++)
        {
            // The lambda needs its own copy: capturing i itself would make every button report
            // CATEGORY_COUNT, the value of i after the loop.
            int index = i;
            categoryButtons[i] = ScreenChild.Button(t, CategoryButtonPaths[i], () => OnCategoryClicked(index));
            if (categoryButtons[i]?.GetComponent<SelectionCategoryContainer>() is { } container)
            {
                container.BGColor = BackgroundColor(i);
                container.BGHighlightedColor = HighlightedColor(i);
            }
        }
        useButton = ScreenChild.Button(t, UsePath, OnUseClicked);
        buyButton = ScreenChild.Button(t, BuyPath, OnBuyClicked);
        if (buyButton is not null && buyButton.transform.childCount > 0) priceText = buyButton.transform.GetChild(0).GetComponent<Text>();
        orderText = ScreenChild.Get<Text>(t, OrderPath);
        purchaseDialog = ScreenChild.Object(t, PurchaseDialogPath);
        transactionStatus = ScreenChild.Object(t, TransactionStatusPath);
        if (transactionStatus is not null && transactionStatus.transform.childCount > 0)
            transactionStatusText = transactionStatus.transform.GetChild(0).GetComponent<Text>();
        // Hidden until UpdateState knows whether the vehicle shown is locked.
        ScreenChild.SetActive(availabilityNote = ScreenChild.Object(t, AvailabilityNotePath), false);

        bPostTrial = GameData.IsLoaded() && GameData.IsTrialComplete();
        // The display is lit by the first skybox and theme, not by the theme in play;
        // LoadGameScene asks for the current skybox again on the way out.
        SkyboxRenderer.ApplySkybox(0);
        if (ThemeInfoSet.instance?.data is { Length: > 0 } themes) themes[0].ApplyAmbientLightSettings();
    }

    protected override void Start()
    {
        // Input stays off until OnFadeInOver. Without a live fader that runs at once, before the
        // lists exist, which works because it only enables the category buttons and sets the
        // focus.
        inTransition = true;
        isTransacting = false;
        EnableInteraction(false);
        if (Fader.instance is { } fader && fader)
        {
            fader.SetFadeLevel(1f);
            fader.FadeIn(FadeTime, true, OnFadeInOver);
        }
        else OnFadeInOver();

        vehicles = VehicleInfoSet.instance;
        BuildCategories();
        int current = GameData.GetVehicle();
        int primary = GameData.GetPrimaryVehicle();
        // IndexOf gives -1 for a vehicle that is not in the list; Math.Max turns that into
        // position 0, which is also valid as the start of an empty list.
        categorySelection[MYCARS] = Math.Max(0, Array.IndexOf(categorySet[MYCARS], primary));
        // A vehicle named by a deep link is what the player asked to see, so it wins over the one being driven.
        if (VehicleInfoSet.Get(showThisVehicle) is not null)
        {
            current = showThisVehicle;
            // Cleared once taken, so that a later visit opens on the vehicle in use again.
            showThisVehicle = -1;
        }
        int own = OwnCategory(current);
        // The position has to be stored before SetCategory, which reads it into selection.
        // category is still -1 on the first call, so nothing is saved over it.
        categorySelection[own] = Math.Max(0, Array.IndexOf(categorySet[own], current));
        SetCategory(own, false);
        // UpdateState has already run once by now with the empty array; its length test on prices
        // covers that.
        prices = new string?[vehicles?.data.Length ?? 0];
        SetFirstButton();
    }

    /// <summary>
    /// Runs after Awake, so the buttons are bound, but on the first visit before Start, which sets
    /// the focus again once a vehicle is chosen.
    /// </summary>
    protected override void OnEnable() => SetFirstButton();

    private void OnFadeInOver()
    {
        inTransition = false;
        // A purchase begun during the fade keeps the buttons off; CompleteCoinTransaction turns
        // them on later.
        if (!isTransacting) EnableInteraction(true);
    }

    protected override void Update()
    {
        // Read before the early returns, so the reader also sees the frames whose result is
        // dropped.
        var (x, y) = directions.Read();
        if (inTransition) return;
        // Back is tested ahead of isTransacting, so the player can leave while a purchase is
        // waiting. A move that SelectionFocus handles ends the chain, and only a sideways push it
        // declines browses the vehicles.
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK)) OnBackClicked();
        else if (isTransacting) return;
        else if ((x != 0 || y != 0) && SelectionFocus.Move(x, y, categoryButtons, category, OnCategoryClicked, SetFirstButton)) return;
        else if (x != 0) Browse(x);
        // A selected button takes the action key itself through the input module.
        else if (Gamepad.GetButtonDown(Gamepad.Button.ACTION) && Gamepad.GetCurrentlySelected() is not { activeInHierarchy: true }) OnUseClicked();
    }

    private PushedDirections directions;
    private SelectionFocus focus;

    /// <summary>A vehicle's own category: special, else premium, else standard.</summary>
    public static int OwnCategory(int index) => VehicleInfoSet.Get(index) is not { } info ? STANDARD : info.special ? SPECIAL : info.premium ? PREMIUM : STANDARD;

    /// <summary>
    /// The default arm serves STANDARD and also any index outside the four categories.
    /// </summary>
    public Color BackgroundColor(int index) => index switch
    {
        PREMIUM => premiumBGColor,
        SPECIAL => specialBGColor,
        MYCARS => mycarsBGColor,
        _ => standardBGColor,
    };

    public Color HighlightedColor(int index) => index switch
    {
        PREMIUM => premiumBGHighlightedColor,
        SPECIAL => specialBGHighlightedColor,
        MYCARS => mycarsBGHighlightedColor,
        _ => standardBGHighlightedColor,
    };

    /// <summary>
    /// Without a catalogue all four lists are empty. The player's own list is gathered in catalogue
    /// order, so a newly unlocked vehicle can shift positions: adding 2 to [0, 4, 9] moves vehicle
    /// 4 from position 1 to 2.
    /// </summary>
    private void BuildCategories()
    {
        var set = vehicles;
        categorySet[STANDARD] = set?.standardSet ?? [];
        categorySet[PREMIUM] = set?.premiumSet ?? [];
        categorySet[SPECIAL] = set?.specialSet ?? [];
        var mine = new List<int>();
        for (int i = 0; i < (set?.data.Length ?? 0); i++)
            if (GameData.GetVehicleAvailable(i)) mine.Add(i);
        categorySet[MYCARS] = [.. mine];
    }

    /// <summary>
    /// Unless forced, the position being left is stored first. GoToVehicle forces because it has
    /// just written the target position: going from position 5 to 2 within one category would
    /// otherwise store 5 over the 2. Pressing the category already shown stores and rereads the
    /// same position, so nothing moves.
    /// </summary>
    public void SetCategory(int index, bool force)
    {
        if (index < 0 || index >= CATEGORY_COUNT) return;
        if (!force && category >= 0) categorySelection[category] = selection;
        category = index;
        selection = categorySelection[index];
        if (carNameBG is not null) carNameBG.color = BackgroundColor(index);
        if (selectionHighlight is not null && categoryButtons[index] is { } button) selectionHighlight.target = button.transform;
        UpdateState();
    }

    public void UpdateState()
    {
        if (category < 0 || selection < 0) return;
        var members = categorySet[category];
        // An empty category has nothing to show; its controls say so instead of failing.
        if (members.Length == 0)
        {
            currentVehicle = -1;
            if (orderText is not null) orderText.text = string.Format(Translation.CultureInfo, "{0}/{1}", 0, 0);
            if (carName is not null) carName.text = "";
            ScreenChild.SetActive(hearseNote, false);
            ScreenChild.SetActive(buyButton?.gameObject, false);
            ScreenChild.SetActive(availabilityNote, false);
            ScreenChild.SetActive(useButton?.gameObject, false);
            ToggleTransactionStatusText(false);
            if (CarSelection.instance is { } empty && empty) empty.SetCar(-1);
            return;
        }
        // A remembered position may lie past the end of a list: 7 in a list of five becomes 4. The
        // clamp needs the empty case to be handled before it, since its upper bound would be -1.
        selection = Math.Clamp(selection, 0, members.Length - 1);
        currentVehicle = members[selection];
        if (orderText is not null) orderText.text = string.Format(Translation.CultureInfo, "{0}/{1}", selection + 1, members.Length);
        ScreenChild.SetActive(hearseNote, currentVehicle == HEARSE_VEHICLE);
        if (CarSelection.instance is { } display && display) display.SetCar(currentVehicle);
        if (carName is not null) carName.text = VehicleInfoSet.Get(currentVehicle)?.label ?? "";
        bool available = GameData.GetVehicleAvailable(currentVehicle);
        // The length test comes first because prices may be shorter than the catalogue.
        bool priced = currentVehicle < prices.Length && prices[currentVehicle] is not null;
        ScreenChild.SetActive(buyButton?.gameObject, priced && !available);
        if (priced && !available && priceText is not null) priceText.text = prices[currentVehicle]!;
        ScreenChild.SetActive(availabilityNote, !available);
        ScreenChild.SetActive(useButton?.gameObject, available);
        // Each redraw hides the purchase status, so a caller that wants it seen must show it after
        // UpdateState, as CompleteCoinTransaction does.
        ToggleTransactionStatusText(false);
    }

    private void OnNextClicked() => Browse(+1);

    private void OnPreviousClicked() => Browse(-1);

    private void Browse(int step)
    {
        if (category < 0) return;
        int count = categorySet[category].Length;
        // Wraps at both ends. The remainder keeps its sign in C#, hence the added count: from 0
        // back by one in a list of 5 gives -1, then 4.
        if (count > 0) selection = ((selection + step) % count + count) % count;
        // Set before the focus is chosen below, which falls back to the arrow of this step on a
        // locked vehicle.
        focus.lastStep = step;
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        UpdateState();
        // Use comes and goes with the vehicle; the focus follows to what stands there now.
        if (!inTransition && !SelectionFocus.OnTab(categoryButtons)) SetFirstButton();
    }

    private void OnCategoryClicked(int index)
    {
        SetCategory(index, false);
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    /// <summary>Selects vehicle <paramref name="id"/> in its own category.</summary>
    public void GoToVehicle(int id)
    {
        if (VehicleInfoSet.Get(id) is null) return;
        int own = OwnCategory(id);
        categorySelection[own] = Math.Max(0, Array.IndexOf(categorySet[own], id));
        SetCategory(own, true);
    }

    /// <summary>
    /// Needed after vehicles become available elsewhere. selection stays the same position and is
    /// clamped to the new length.
    /// </summary>
    public void Refresh()
    {
        BuildCategories();
        UpdateState();
    }

    /// <summary>
    /// Only the category buttons are switched; use and back test inTransition themselves.
    /// </summary>
    public void EnableInteraction(bool enable)
    {
        foreach (var button in categoryButtons) ScreenChild.SetInteractable(button, enable);
        if (enable) SetFirstButton();
    }

    /// <summary>
    /// The button the controller starts on and comes back to at the bottom: "Use" while the shown vehicle is
    /// available, else "Buy" when it shows, else the arrow last browsed with, so a locked vehicle still has a focus.
    /// </summary>
    public void SetFirstButton() => Gamepad.SetFirstButtonForNavigation(focus.Bottom(useButton, buyButton, nextButton, previousButton));

    public void OnUseClicked()
    {
        // The action key can arrive here on a locked vehicle or in an empty category, so both are
        // refused.
        if (inTransition || currentVehicle < 0 || !GameData.GetVehicleAvailable(currentVehicle)) return;
        // Taking the vehicle already in use just leaves: no trial is cancelled, and nothing is
        // saved or reported.
        if (currentVehicle != GameData.GetVehicle())
        {
            GameData.CancelTrial();
            GameData.SetVehicle(currentVehicle);
            GameData.Save();
            Analytics.VehicleSelected(currentVehicle);
        }
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        ReturnToMain();
    }

    public void OnBackClicked()
    {
        if (inTransition) return;
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        ReturnToMain();
    }

    public void ReturnToMain()
    {
        // A finished trial is cleared on every way out, and saved before the scene goes.
        if (GameData.IsTrialComplete())
        {
            GameData.ClearTrialVehicle();
            GameData.Save();
        }
        // Set before the fade so that a second press of back or use cannot start another exit.
        inTransition = true;
        EnableInteraction(false);
        if (Fader.instance is { } fader && fader) fader.FadeOut(FadeTime, true, LoadGameScene);
        else LoadGameScene();
    }

    private static void LoadGameScene()
    {
        // The next scene has to be configured before it is loaded.
        GameManager.ConfigureNextScene(false);
        SkyboxRenderer.LoadFromResources(ThemeInfo.currentIndex, true, null);
        SceneManager.LoadScene(GameManager.MAIN_SCENE);
    }
}
