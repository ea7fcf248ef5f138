/*
 * Runs the costume selection scene: lists of catalogue indices are browsed by button, key or pad,
 * and the entry at the current place is drawn as texts, buttons and a dressed doll. Awake finds
 * the scene objects and wires the buttons; Start then builds the lists and opens one. From there,
 * category and selection are the state, and UpdateState redraws from them after a change. The
 * flags inTransition and isTransacting hold input back during fades and purchases. GameData keeps
 * what is worn, owned and spent, and ReturnToMain is the way back to the main scene.
 */
using System.Collections;
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// Scene 4's interface: browse the costumes of the male driver, of the female driver or the owned ones, see
/// each worn by its driver's display doll, and take an available one into use, which also selects its driver.
/// Coin purchases are complete here but nothing starts them; the store button stays hidden.
/// </summary>
public class CostumeScreen : Behaviour
{
    public const int CATEGORY_COUNT = 3;
    /// <summary>
    /// The values 0 and 1 double as driver numbers: Start passes GameData.GetDriver() and
    /// GoToCostume passes costume.driver straight to SetCategory, so these two must stay in step
    /// with the drivers.
    /// </summary>
    public const int MaleCategory = 0;
    public const int FemaleCategory = 1;
    public const int OwnedCategory = 2;
    public const string DeeplinkCommand = "costume";
    public const string NewCostumeTrigger = "OnNewCostume";
    public const string MaleDollName = "DollMale";
    public const string FemaleDollName = "DollFemale";
    public const string HeadName = "Head";
    public const float FadeTime = 0.15f;
    public const float ShadowDistance = 10f;
    public const float PurchaseSeconds = 3f;
    public const float StickThreshold = PushedDirections.Threshold;

    public const string CostumeNamePath = "CostumeName";
    public const string OrderPath = "CostumeName/Order";
    public const string GradientPath = "Gradient";
    public const string BackPath = "Back";
    public const string UsePath = "Use";
    public const string ToMalePath = "ToMale";
    public const string ToFemalePath = "ToFemale";
    public const string ToOwnedPath = "ToOwned";
    public const string SelectionHighlightPath = "SelectionHighlight";
    public const string BodyNextPath = "BodyNext";
    public const string BodyPreviousPath = "BodyPrevious";
    public const string BuyPath = "Buy";
    public const string TransactionStatusPath = "TransactionStatus";
    public const string CoinsPath = "Coins";
    public const string CoinsTextPath = "Coins/Text";
    public const string PurchaseDialogPath = "PurchaseDialog";
    public const string AvailabilityNotePath = "AvailabilityNote";
    public const string PackWindowPath = "PackWindow";
    public const string PackButtonPath = "PackWindow/Button";
    public const string PackTextPath = "Text";
    public const string PackContentsScreenName = "PackContentsScreen";
    public const string AllPacksScreenName = "AllPacksScreen";
    /// <summary>
    /// Indexed by category, so the order must follow the category constants and the length must be
    /// CATEGORY_COUNT; Awake wires tab i from entry i.
    /// </summary>
    public static readonly string[] CategoryPaths = [ToMalePath, ToFemalePath, ToOwnedPath];

    /// <summary>The costume to open on, set by the deep link; -1 for none. Cleared once used.</summary>
    public static int showThisCostume = -1;

    public CostumeInfoSet? costumes;
    public int category = -1;
    public int selection = -1;
    /// <summary>
    /// The catalogue index of the costume last put on a doll, not a place in a list. UpdateState
    /// compares against it to avoid dressing the doll again.
    /// </summary>
    public int currentCostume = -1;
    /// <summary>
    /// One row per category, holding catalogue indices, while selection is a place within a row.
    /// With the row [4, 7, 9] and selection 1 the costume shown is 7 and the order text reads
    /// "2/3".
    /// </summary>
    public int[][] categorySet = [[], [], []];
    /// <summary>
    /// The place to reopen each category at; -1 means none is known, and SetCategory then starts at
    /// the first entry.
    /// </summary>
    public int[] categorySelection = [-1, -1, -1];
    public readonly Animator?[] driverModels = new Animator?[2];
    public readonly GameObject?[] driverDolls = new GameObject?[2];
    /// <summary>
    /// Kept in the order the search returned them, because Dress pairs them with the costume's own
    /// meshes by position.
    /// </summary>
    public readonly List<MeshFilter>[] driverMeshes = [new(), new()];
    /// <summary>
    /// Looked up by catalogue index. An index past the end counts as an empty price, which keeps
    /// the buy button hidden.
    /// </summary>
    public readonly List<string> prices = new();
    /// <summary>Set from the start: the screen is locked until its fade-in ends.</summary>
    public bool inTransition = true;
    public bool isTransacting;

    /// <summary>The pack that offers the shown costume; nothing sets one, so the pack tab stays hidden.</summary>
    public string packID = "";

    public Text? costumeName;
    public Text? order;
    public Graphic? gradient;
    public Button? backButton;
    public Button? useButton;
    public readonly Button?[] categoryButtons = new Button?[CATEGORY_COUNT];
    public CopyTransform? selectionHighlight;
    public Button? bodyNext;
    public Button? bodyPrevious;
    public Button? buyButton;
    public Text? priceText;
    public GameObject? transactionStatus;
    public Text? transactionStatusText;
    public GameObject? coins;
    public Text? coinsText;
    public PurchaseDialog? purchaseDialog;
    public GameObject? availabilityNote;
    public GameObject? packWindow;
    public GameObject? packContentsScreen;
    public AllPacksScreen? allPacksScreen;

    protected override void Awake()
    {
        var t = transform;
        costumeName = ScreenChild.Get<Text>(t, CostumeNamePath);
        order = ScreenChild.Get<Text>(t, OrderPath);
        gradient = ScreenChild.Get<Graphic>(t, GradientPath);
        // Back and use pass false because their handlers play a sound themselves; true here would
        // play two.
        backButton = ScreenChild.Button(t, BackPath, () => Clicked(OnBackClicked, false));
        useButton = ScreenChild.Button(t, UsePath, () => Clicked(OnUseClicked, false));
        for (int i = 0; i < CATEGORY_COUNT; i++)
        {
            // The lambda needs its own copy: it would otherwise share the loop variable, which is
            // 3 once the loop ends, and SetCategory ignores 3 as out of range.
            int index = i;
            categoryButtons[i] = ScreenChild.Button(t, CategoryPaths[i], () => Clicked(() => SetCategory(index, false), true));
        }
        selectionHighlight = ScreenChild.Get<CopyTransform>(t, SelectionHighlightPath);
        bodyNext = ScreenChild.Button(t, BodyNextPath, () => Clicked(() => SelectionCycle(1), true));
        bodyPrevious = ScreenChild.Button(t, BodyPreviousPath, () => Clicked(() => SelectionCycle(-1), true));
        buyButton = ScreenChild.Button(t, BuyPath, OnBuyClicked);
        priceText = FirstChildText(buyButton?.transform);
        transactionStatus = ScreenChild.Object(t, TransactionStatusPath);
        transactionStatusText = FirstChildText(transactionStatus?.transform);
        coins = ScreenChild.Object(t, CoinsPath);
        coinsText = ScreenChild.Get<Text>(t, CoinsTextPath);
        ScreenChild.SetActive(coins, false);
        purchaseDialog = ScreenChild.Get<PurchaseDialog>(t, PurchaseDialogPath);
        availabilityNote = ScreenChild.Object(t, AvailabilityNotePath);
        ScreenChild.SetActive(availabilityNote, false);
        packWindow = ScreenChild.Object(t, PackWindowPath);
        ScreenChild.Button(t, PackButtonPath, GoToPack);
        // The pack screens are looked up from the parent, being siblings of this screen; without a
        // parent both stay null and the code that uses them skips them.
        packContentsScreen = t.parent?.Find(PackContentsScreenName)?.gameObject;
        allPacksScreen = t.parent?.Find(AllPacksScreenName)?.GetComponent<AllPacksScreen>();

        for (int d = 0; d < 2; d++)
        {
            var doll = GameObject.Find(d == 0 ? MaleDollName : FemaleDollName);
            driverDolls[d] = doll;
            driverModels[d] = doll?.GetComponent<Animator>();
            if (doll is null) continue;
            // Meshes directly under the head object are left out, so changing costume leaves the
            // doll's head as it is. Inactive children are included, which keeps the list
            // independent of what is switched on at load.
            driverMeshes[d].AddRange(doll.GetComponentsInChildren<MeshFilter>(true).Where(f => f.transform.parent?.name != HeadName));
        }

        // This scene has its own fixed look, the first skybox with the first theme's ambient
        // light. ReturnToMain loads the current theme's skybox again on the way out.
        SkyboxRenderer.ApplySkybox(0);
        ThemeInfoSet.instance?.data.FirstOrDefault()?.ApplyAmbientLightSettings();
    }

    private static Text? FirstChildText(Transform? parent) => parent is not null && parent.childCount > 0 ? parent.GetChild(0).GetComponent<Text>() : null;

    /// <summary>A control's press: ignored while leaving, so a held key cannot leave twice.</summary>
    private void Clicked(Action action, bool select)
    {
        if (inTransition) return;
        if (select) ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        action();
    }

    /// <summary>
    /// GoToPack switches this object off, so the focus has to be given again whenever it comes back
    /// on.
    /// </summary>
    protected override void OnEnable() => SetFirstButtonForNavigation();

    protected override void Start()
    {
        inTransition = true;
        EnableInteraction(false);
        void FadedIn()
        {
            inTransition = false;
            EnableInteraction(true);
        }
        // Without a usable fader the screen unlocks at once, still ahead of the first UpdateState
        // below.
        if (Fader.instance is { } fader && fader) fader.FadeIn(FadeTime, true, FadedIn);
        else FadedIn();
        QualitySettings.shadowDistance = ShadowDistance;

        BuildCategories();
        // Taken and cleared before the check, so an index the catalogue does not know is dropped
        // too and cannot affect the next visit.
        int show = showThisCostume;
        showThisCostume = -1;
        if (show < 0 || costumes?.GetCostume(show) is null)
        {
            SetCategory(GameData.GetDriver(), false);
            return;
        }
        // A costume missing from the male list is looked for in the female one. If it is not there
        // either, place is -1 below and the selection made by SetCategory stands.
        int list = Array.IndexOf(categorySet[MaleCategory], show) >= 0 ? MaleCategory : FemaleCategory;
        // This already draws the remembered costume; the UpdateState at the end draws again once
        // selection points at the linked one.
        SetCategory(list, false);
        int place = Array.IndexOf(categorySet[list], show);
        if (place >= 0) selection = place;
        UpdateState();
    }

    /// <summary>The three lists and, in each, the place of the costume worn there.</summary>
    public void BuildCategories()
    {
        costumes = CostumeInfoSet.instance;
        categorySet = new int[CATEGORY_COUNT][];
        // A catalogue with fewer than two driver lists gives an empty row instead of an index
        // error.
        for (int d = 0; d < 2; d++)
            categorySet[d] = costumes is null || d >= costumes.driverSet.Length ? [] : Known(costumes, costumes.driverSet[d]);
        categorySet[OwnedCategory] = FindOwnedCostumes();
        // The owned list mixes both drivers, so it opens on what the current driver wears. IndexOf
        // turns a costume into its place: wearing 7 in [4, 7, 9] gives 1, and a costume not listed
        // gives -1.
        int[] worn = [GameData.GetCostume(0), GameData.GetCostume(1), GameData.GetCostume(GameData.GetDriver())];
        for (int i = 0; i < CATEGORY_COUNT; i++) categorySelection[i] = Array.IndexOf(categorySet[i], worn[i]);
    }

    /// <summary>Every available costume of either driver, by label.</summary>
    public int[] FindOwnedCostumes()
    {
        if (costumes is null) return [];
        // Labels are compared by the rules of the translation's culture and without regard to
        // case. The sort is stable, so equal labels keep their catalogue order.
        var compare = StringComparer.Create(Translation.CultureInfo, true);
        var owned = costumes.data.Where(c => GameData.GetCostumeAvailable(c.index)).OrderBy(c => c.label, compare).ToArray();
        var indices = new int[owned.Length];
        for (int i = 0; i < owned.Length; i++) indices[i] = owned[i].index;
        return indices;
    }

    // The costumes of a driver's list that the set has, in a plain loop (as the indices above): queries over the
    // indices compiled about 15 methods at the title's build.
    private static int[] Known(CostumeInfoSet costumes, int[] list)
    {
        var known = new List<int>(list.Length);
        foreach (int i in list)
            if (costumes.GetCostume(i) is not null) known.Add(i);
        return known.ToArray();
    }

    /// <summary>
    /// Reads ownership again and redraws. If the owned list is open and has become shorter, the
    /// selection moves back to its last entry: place 4 in a list of 4 becomes 3, and an empty list
    /// gives -1.
    /// </summary>
    public void Refresh()
    {
        categorySet[OwnedCategory] = FindOwnedCostumes();
        if (category == OwnedCategory && selection >= categorySet[OwnedCategory].Length) selection = categorySet[OwnedCategory].Length - 1;
        UpdateState();
    }

    public void SetCategory(int index, bool force)
    {
        if (index < 0 || index >= CATEGORY_COUNT) return;
        // Stores the place being left, so returning to that tab finds it again. GoToCostume forces
        // past this: it has just written the new place, and if that category is already open,
        // storing the old selection would overwrite it. Before the first category opens there is
        // nothing to store.
        if (!force && category >= 0) categorySelection[category] = selection;
        category = index;
        int size = categorySet[index].Length;
        // The remembered place is checked against the present size, as the owned list can change.
        // In a list of 3, a remembered 1 stays 1, while 3 or -1 becomes 0; an empty list gives -1.
        int remembered = categorySelection[index];
        // A list without the worn costume opens at its first entry rather than on nothing.
        selection = remembered >= 0 && remembered < size ? remembered : size > 0 ? 0 : -1;
        var button = categoryButtons[index];
        if (gradient is not null && button?.GetComponent<SelectionCategoryContainer>() is { } tab) gradient.color = tab.BGColor;
        if (selectionHighlight is not null && button is not null) selectionHighlight.target = button.transform;
        UpdateState();
    }

    public int[] currentSet => category >= 0 ? categorySet[category] : [];

    /// <summary>The costume shown now; null before a category opens or in an empty one.</summary>
    public CostumeItemInfo? shownCostume => selection >= 0 && selection < currentSet.Length ? costumes?.GetCostume(currentSet[selection]) : null;

    /// <summary>
    /// Redraws the screen from category and selection. Texts and buttons are refreshed on each
    /// call, since ownership can change while the same costume is shown; the doll is touched only
    /// when the costume differs.
    /// </summary>
    public void UpdateState()
    {
        if (shownCostume is not { } costume)
        {
            // An empty list has nothing to show or use.
            if (costumeName is not null) costumeName.text = "";
            if (order is not null) order.text = "0/0";
            ScreenChild.SetActive(useButton?.gameObject, false);
            ScreenChild.SetActive(buyButton?.gameObject, false);
            ScreenChild.SetActive(availabilityNote, false);
            ScreenChild.SetActive(packWindow, false);
            // The doll and currentCostume are both left alone here, so they still agree when a
            // list with entries opens next.
            return;
        }
        if (packWindow is not null)
        {
            // GetPackName below relies on this test having ruled out a null allPacksScreen.
            bool inPack = packID.Length > 0 && allPacksScreen is not null;
            packWindow.SetActive(inPack);
            if (inPack && packWindow.transform.Find(PackTextPath)?.GetComponent<Text>() is { } packText)
                packText.text = string.Format(Translation.CultureInfo, Translation.Get("pack.partof"), allPacksScreen!.GetPackName(packID));
        }
        if (costumeName is not null) costumeName.text = costume.label;
        if (order is not null) order.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", selection + 1, currentSet.Length);

        bool available = GameData.GetCostumeAvailable(costume.index);
        string price = prices.ElementAtOrDefault(costume.index) ?? "";
        ScreenChild.SetActive(buyButton?.gameObject, price.Length > 0 && !available);
        ScreenChild.SetActive(availabilityNote, !available);
        // Has to be read before the next line changes it. Going from an owned costume to a locked
        // one gives true here and false for available, and that difference makes the focus move.
        // During a fade the move is left out, because EnableInteraction sets the focus when the
        // fade ends.
        bool useWasShown = useButton is not null && useButton.gameObject.activeSelf;
        ScreenChild.SetActive(useButton?.gameObject, available);
        if (priceText is not null) priceText.text = price;
        // Each redraw clears the message of an earlier purchase; FinishCoinPurchase therefore puts
        // its own message back after calling UpdateState.
        ScreenChild.SetActive(transactionStatus, false);
        // The highlighted button may just have gone; keep the controller on something that is there.
        if (useWasShown != available && !inTransition && !SelectionFocus.OnTab(categoryButtons)) SetFirstButtonForNavigation();

        // Dressing again would restart the display animation on redraws that do not change the
        // costume, such as one from Refresh.
        if (costume.index == currentCostume) return;
        Dress(costume);
        currentCostume = costume.index;
        UpdateCoinDisplay();
    }

    /// <summary>Shows the costume's driver's doll in the costume, playing the costume's display animation.</summary>
    private void Dress(CostumeItemInfo costume)
    {
        // Other driver numbers fall back to 0, since the doll, mesh and animator collections have
        // just two entries.
        int driver = costume.driver is 0 or 1 ? costume.driver : 0;
        for (int d = 0; d < 2; d++) ScreenChild.SetActive(driverDolls[d], d == driver);
        if (costume.LoadPrefab() is { } template)
        {
            // The prefab is instantiated only to read its meshes and is destroyed before the
            // method goes on, so no second figure stays in the scene. Meshes are paired by
            // position up to the shorter list: with 3 filters on the doll and 2 in the costume,
            // the third keeps the mesh it had.
            var made = EngineObject.Instantiate(template);
            var sources = made.GetComponentsInChildren<MeshFilter>(true);
            var targets = driverMeshes[driver];
            for (int i = 0; i < targets.Count && i < sources.Length; i++) targets[i].sharedMesh = sources[i].sharedMesh;
            EngineObject.DestroyImmediate(made);
        }
        if (driverModels[driver] is not { } animator || !animator) return;
        // The controller is loaded only when its name differs from the one in place, and a failed
        // load keeps the old one. The trigger comes last so that it reaches the new controller.
        if (animator.runtimeAnimatorController?.name != costume.animName
            && Resources.Load<RuntimeAnimatorController>(costume.GetAnimationPath()) is { } controller)
            animator.runtimeAnimatorController = controller;
        ScreenChild.Trigger(animator, NewCostumeTrigger);
    }

    public void SelectionCycle(int direction)
    {
        int size = currentSet.Length;
        if (size == 0) return;
        // Recorded before UpdateState, which may move the focus: on a locked costume without a
        // price it goes to the arrow of this step.
        focus.lastStep = direction < 0 ? -1 : 1;
        selection += direction;
        // Wraps at both ends for steps of one: in a list of 3, forward from 2 gives 3 and then 0,
        // and back from 0 gives -1 and then 2.
        if (selection >= size) selection = 0;
        else if (selection < 0) selection = size - 1;
        UpdateState();
    }

    public void GoToCostume(int id)
    {
        if (costumes?.GetCostume(id) is not { } costume || costume.driver is not (0 or 1)) return;
        // An id missing from its driver's list stores -1, and SetCategory then opens that list at
        // its first entry.
        categorySelection[costume.driver] = Array.IndexOf(categorySet[costume.driver], id);
        SetCategory(costume.driver, true);
    }

    public void OnUseClicked()
    {
        // Availability is tested here as well as in UpdateState, because Update calls this
        // straight from the action key without going through the button.
        if (shownCostume is not { } costume || !GameData.GetCostumeAvailable(costume.index)) return;
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        GameData.SetCostume(costume.driver, costume.index);
        // The driver follows the costume, so using one from the other driver's list also switches
        // driver. The save comes after both so that it holds the pair.
        GameData.SetDriver(costume.driver);
        GameData.Save();
        ReturnToMain();
    }

    public void OnBackClicked()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        ReturnToMain();
    }

    public void ReturnToMain()
    {
        // Set before the fade so that Clicked and Update ignore further input while it runs. It is
        // not cleared here, because the scene is about to be replaced.
        inTransition = true;
        EnableInteraction(false);
        static void Leave()
        {
            SkyboxRenderer.LoadFromResources(ThemeInfo.currentIndex, true, null);
            SceneManager.LoadScene(GameManager.MAIN_SCENE);
        }
        if (Fader.instance is { } fader && fader) fader.FadeOut(FadeTime, true, Leave);
        else Leave();
    }

    public void EnableInteraction(bool enable)
    {
        ScreenChild.SetInteractable(buyButton, enable);
        ScreenChild.SetInteractable(useButton, enable);
        ScreenChild.SetInteractable(backButton, enable);
        ScreenChild.SetInteractable(bodyNext, enable);
        ScreenChild.SetInteractable(bodyPrevious, enable);
        foreach (var button in categoryButtons) ScreenChild.SetInteractable(button, enable);
        if (enable) SetFirstButtonForNavigation();
    }

    /// <summary>
    /// The action key takes the shown costume into use, so "Use" leads the controller while it is shown; on a locked
    /// costume "Buy" when it shows, else the arrow last browsed with, so the focus always sits on something.
    /// </summary>
    public void SetFirstButtonForNavigation() => Gamepad.SetFirstButtonForNavigation(focus.Bottom(useButton, buyButton, bodyNext, bodyPrevious));

    /// <summary>
    /// Guards keys and pad only; the on-screen buttons are held back by EnableInteraction and
    /// Clicked.
    /// </summary>
    private bool browsing => !inTransition && !isTransacting && !PopupDialog.anInstanceIsActive && !(packContentsScreen is not null && packContentsScreen.activeSelf);

    protected override void Update()
    {
        // Read ahead of the lock check, so it happens on every frame, locked or not.
        var (x, y) = directions.Read();
        if (!browsing) return;
        // The order of the branches settles presses in the same frame: back wins over a direction,
        // and a direction over the action key. A sideways push first goes to the tab row; off the
        // tabs Move returns false and the push browses costumes instead.
        if (Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(Gamepad.Button.BACK)) OnBackClicked();
        // Up goes to the tab of the category shown and down comes back: neither changes the category.
        else if ((x != 0 || y != 0) && SelectionFocus.Move(x, y, categoryButtons, category, ShowCategory, SetFirstButtonForNavigation)) return;
        else if (x != 0) Clicked(() => SelectionCycle(x), true);
        // A selected button takes the action key itself through the input module.
        else if (Gamepad.GetButtonDown(Gamepad.Button.ACTION) && Gamepad.GetCurrentlySelected() is not { activeInHierarchy: true }) OnUseClicked();
    }

    private PushedDirections directions;
    /// <summary>
    /// A mutable struct written in place by SelectionCycle, so it cannot be readonly. Before any
    /// browsing lastStep is 0, which makes the next arrow the fallback.
    /// </summary>
    private SelectionFocus focus;

    private void ShowCategory(int index) => Clicked(() => SetCategory(index, false), true);

    public void UpdateCoinDisplay()
    {
        if (coinsText is not null) coinsText.text = GameData.GetTotalCoinCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The "costume" link's path, as a catalogue index or a costume id; -1 when it names no costume.</summary>
    public static int CostumeFromLink(string path) =>
        DeepLinks.CatalogueIndex(path, CostumeInfoSet.instance?.data.Length ?? 0, CostumeInfoSet.GetIndex);

    public static void RegisterDeeplinkHandlers() => DeepLinks.RegisterDeeplinkHandler(DeeplinkCommand, static (path, _) => OpenCostumeLink(path));

    /// <summary>Opens the costume scene on the linked costume; a path that names none does nothing.</summary>
    public static bool OpenCostumeLink(string path)
    {
        int index = CostumeFromLink(path);
        if (index < 0) return false;
        // Handed over in a static field because the screen that will show it belongs to the scene
        // about to load; its Start picks the index up.
        showThisCostume = index;
        GameManager.instance?.LoadCostumeSelectionScene(false);
        return true;
    }

    /// <summary>
    /// Locks the screen, shows the waiting text and leaves the actual charge to FinishCoinPurchase.
    /// The costume is passed by catalogue index, so the purchase does not depend on the selection.
    /// </summary>
    public void CoinsForProductTransaction(int costumeIndex)
    {
        isTransacting = true;
        EnableInteraction(false);
        ToggleTransactionStatusText(true, Translation.Get("iap.purchasing"));
        StartCoroutine(FinishCoinPurchase(costumeIndex));
    }

    private IEnumerator FinishCoinPurchase(int costumeIndex)
    {
        yield return new WaitForSeconds(PurchaseSeconds);
        isTransacting = false;
        // If the screen is already leaving, the buttons stay disabled instead of coming back
        // during the fade.
        EnableInteraction(!inTransition);
        if (costumes?.GetCostume(costumeIndex) is { } costume)
        {
            int cost = costume.GetCoinsCost();
            // The balance is checked after the wait, just before spending. Having exactly the cost
            // is enough: 500 coins buy a costume for 500, while 499 show the message and spend
            // nothing.
            if (GameData.GetTotalCoinCount() < cost) ToggleTransactionStatusText(true, Translation.Get("coinsforcars.notenough"));
            else
            {
                ToggleTransactionStatusText(true, Translation.Get("iap.purchasesuccessful"));
                GameData.SpendCoinsOnProduct(cost);
                GameData.SetCostumeUnlocked(costumeIndex);
                // One save after both changes, so the spent coins and the unlocked costume are
                // stored together.
                GameData.Save();
                Analytics.CoinsForProductEvent("Purchased", costume.id);
            }
        }
        // Kept aside because UpdateState hides the status panel. That redraw is still needed: it
        // swaps the availability note for the use button once the costume is unlocked.
        string status = transactionStatusText?.text ?? "";
        UpdateState();
        ToggleTransactionStatusText(true, status);
    }

    public void StartTransaction(string product)
    {
        isTransacting = true;
        EnableInteraction(false);
    }

    public void ToggleTransactionStatusText(bool show) => ScreenChild.SetActive(transactionStatus, show);

    private void ToggleTransactionStatusText(bool show, string text)
    {
        // The text is set before the panel is shown, so it does not appear with the previous
        // message.
        if (transactionStatusText is not null) transactionStatusText.text = text;
        ToggleTransactionStatusText(show);
    }

    /// <summary>The store purchase has no store here; the button stays hidden and does nothing.</summary>
    public void OnBuyClicked()
    {
    }

    public void GoToPack()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        allPacksScreen?.GoToPack(packID);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Runs before the first instance is made or a static member is used, so the reset is
    /// registered by the time showThisCostume can be set.
    /// </summary>
    static CostumeScreen() => ProcessState.Register(typeof(CostumeScreen), ResetStatics);

    /// <summary>
    /// Puts the static state back to its starting value; a new mutable static field needs a line
    /// here too.
    /// </summary>
    private static void ResetStatics()
    {
        showThisCostume = -1;
    }
}
