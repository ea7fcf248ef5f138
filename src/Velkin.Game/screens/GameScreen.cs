/*
 * Draws what the player's VehicleAbilityManager reports during a run and passes the player's
 * presses back to it. Awake looks up the scene objects, OnEnable subscribes to the manager's
 * events, and Start fetches the manager itself. The events move ability objects in and out of the
 * slots, while Update polls remaining times and armour points and reads the controller. The
 * per-ability arrays share one index, the number of the Vehicle.Ability value. No separate record
 * of the slots is kept: a slot is taken when it has a child, and an ability is on show when its
 * object is active.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens;

/// <summary>
/// The run display: the working abilities with their remaining time in three slots, the armour row, the
/// stored abilities the player can fire, the pickup line and the pause button; turns controller buttons into
/// pause, fire and photo mode.
/// </summary>
public class GameScreen : Behaviour
{
    public const string RootPath = "Root";
    public const string ArmorDisplayPath = "ArmorDisplay";
    public const string PowerupHintPath = "PowerupHint";
    public const string PickupNamePath = "PickupName";
    public const string PickupTextPath = "PickupName/Text";
    public const string PausePath = "Pause";
    /// <summary>
    /// Scale of an armour icon that is fully out; it shrinks from here to 1 as it fades in.
    /// </summary>
    public const float ARMOUR_ICON_SCALE_OUT = 1.5f;
    public const int ItemSlotCount = 3;
    public const int ArmorIconCount = 3;
    /// <summary>
    /// Anchored-position units per unscaled second.
    /// </summary>
    private const float ArmorRowSpeed = 256f;
    /// <summary>
    /// Seconds an armour icon takes to fade fully in or out.
    /// </summary>
    private const float ArmorIconFadeTime = 0.2f;
    private const float StoredFillScale = 0.875f;
    /// <summary>
    /// The action button fires stored abilities only once the travelled distance is above this.
    /// </summary>
    private const float ActionMinDistance = 5f;

    /// <summary>The objects under "Root" of the abilities, in <see cref="Vehicle.Ability"/> order.</summary>
    public static readonly IReadOnlyList<string> AbilityNames = Array.AsReadOnly(new[] { "Missile", "Shield", "Armor", "LMG", "Hourglass" });

    /// <summary>
    /// Runs parallel to AbilityNames: both are read with the same index, so an ability added or
    /// moved in one must be in the other.
    /// </summary>
    public static readonly IReadOnlyList<string> abilityTranslationKeys = Array.AsReadOnly(new[]
    {
        "game.pickup.missiles", "game.pickup.shield", "game.pickup.armor", "game.pickup.lmg", "game.pickup.hourglass",
    });

    /// <summary>The slot names: "ItemSlot_0" followed by 1, 2 and 3.</summary>
    public static string ItemSlotName(int i) => "ItemSlot_0" + (i + 1);

    public static GameScreen? instance;

    /// <summary>Cleared the first time the player fires a stored ability; the hint is not shown again in this process.</summary>
    public static bool bShouldDisplayStoredPickupHelper = true;

    public GameObject? root;
    public RectTransform? armorRect;
    public readonly RectTransform?[] armorIcons = new RectTransform?[ArmorIconCount];
    public GameObject? StoredPickupHelper;
    public readonly Transform?[] itemSlot = new Transform?[ItemSlotCount];
    public Animator? textAnimator;
    public Text? pickupText;
    public Button? PauseButton;

    /// <summary>
    /// These arrays hold one entry per name in AbilityNames. Awake fills them by looping over the
    /// names, so a sixth name without a larger size here would throw.
    /// </summary>
    private readonly GameObject?[] abilityRoots = new GameObject?[5];
    private readonly Image?[] abilityFillIcons = new Image?[5];
    private readonly Image?[] abilityIcons = new Image?[5];
    private readonly Button?[] abilityButtons = new Button?[5];
    private readonly OscillatingMover?[] abilityIconMovers = new OscillatingMover?[5];
    /// <summary>
    /// Fade progress of each armour icon, from 0 (hidden) to 1 (fully shown).
    /// </summary>
    private readonly float[] armorIconStates = new float[ArmorIconCount];
    /// <summary>
    /// The colour and full opacity of the first armour icon as the scene sets them; the fades
    /// multiply this opacity.
    /// </summary>
    private Color armorIconColor = Color.white;
    /// <summary>
    /// How far the armour row shifts for each missing icon: half the distance between two icons,
    /// times the row's scale. It stays 0 if the row or either of its first two icons is missing.
    /// </summary>
    private float armorRowGap;
    /// <summary>
    /// Fetched once in Start. If there is no player vehicle by then it stays null, and neither the
    /// fills nor the armour row are updated.
    /// </summary>
    private VehicleAbilityManager? playerAbilities;
    private bool started;

    protected override void Awake()
    {
        instance = this;
        root = ScreenChild.Object(transform, RootPath);
        if (root is not null)
        {
            var r = root.transform;
            for (int i = 0; i < AbilityNames.Count; i++)
            {
                abilityRoots[i] = ScreenChild.Object(r, AbilityNames[i]);
                abilityFillIcons[i] = ScreenChild.Get<Image>(r, AbilityNames[i] + "/Image");
                abilityIcons[i] = ScreenChild.Get<Image>(r, AbilityNames[i] + "/Icon");
                // The click handler needs its own copy: a lambda capturing i would see its value
                // after the loop, 5, for every button.
                int index = i;
                abilityButtons[i] = ScreenChild.Button(r, AbilityNames[i] + "/Icon", () => OnStoredAbilityButtonClicked(index));
                abilityIconMovers[i] = abilityRoots[i]?.GetComponent<OscillatingMover>();
            }
            armorRect = ScreenChild.Get<RectTransform>(r, ArmorDisplayPath);
            for (int i = 0; i < ArmorIconCount; i++) armorIcons[i] = ScreenChild.Get<RectTransform>(r, ArmorDisplayPath + "/" + i);
            StoredPickupHelper = ScreenChild.Object(r, PowerupHintPath);
            for (int i = 0; i < ItemSlotCount; i++) itemSlot[i] = ScreenChild.Find(r, ItemSlotName(i));
            textAnimator = ScreenChild.Find(r, PickupNamePath)?.GetComponent<Animator>();
            pickupText = ScreenChild.Get<Text>(r, PickupTextPath);
        }
        PauseButton = ScreenChild.Button(transform, PausePath, OnPauseClicked);

        ScreenChild.SetActive(StoredPickupHelper, false);
        // Must be read before the loop below sets the opacity to 0, or every later fade would
        // multiply by zero and no icon would appear.
        if (armorIcons[0]?.GetComponent<Graphic>() is { } first) armorIconColor = first.color;
        foreach (var icon in armorIcons)
        {
            if (icon is null) continue;
            icon.gameObject.SetActive(false);
            // Hidden, enlarged and transparent matches a fade progress of 0, so the first armour
            // point fades in without a jump.
            icon.localScale = Vector3.One * ARMOUR_ICON_SCALE_OUT;
            if (icon.GetComponent<Graphic>() is { } g) g.color = armorIconColor with { a = 0f };
        }
        if (armorRect is not null && armorIcons[0] is { } a0 && armorIcons[1] is { } a1)
            armorRowGap = armorRect.localScale.X * (a0.anchoredPosition.X - a1.anchoredPosition.X) * -0.5f;
    }

    protected override void OnDestroy()
    {
        // A newer screen may already have taken the field in its Awake; destroying the older one
        // must not clear it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable()
    {
        // The events outlive the screen, so each subscription here needs its counterpart in
        // OnDisable; changes raised while the screen is disabled are not seen.
        GameManager.onGameStarted += EnableRoot;
        VehicleAbilityManager.onPickupStatusChanged += PickupAbilityDisplayToggle;
        VehicleAbilityManager.onStoredPickupStatusChanged += StoredPickupAbilityDisplayToggle;
    }

    protected override void OnDisable()
    {
        GameManager.onGameStarted -= EnableRoot;
        VehicleAbilityManager.onPickupStatusChanged -= PickupAbilityDisplayToggle;
        VehicleAbilityManager.onStoredPickupStatusChanged -= StoredPickupAbilityDisplayToggle;
    }

    protected override void Start()
    {
        started = true;
        playerAbilities = GameManager.instance?.playerVehicle?.abilityManager;
    }

    private static void OnPauseClicked()
    {
        if (GameManager.instance is { } gm && gm) gm.Pause();
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    /// <summary>
    /// Shows the line and restarts its animation. The objects are switched on before the trigger is
    /// sent; without a text object nothing happens at all.
    /// </summary>
    public void DisplayPickupText(string text)
    {
        if (pickupText is null) return;
        pickupText.text = text;
        pickupText.gameObject.SetActive(true);
        ScreenChild.SetActive(textAnimator?.gameObject, true);
        ScreenChild.Trigger(textAnimator, "Reset");
    }

    /// <summary>Empties and hides the pickup line.</summary>
    public void ClearPickupText()
    {
        if (pickupText is not null) pickupText.text = "";
        ScreenChild.SetActive(pickupText?.gameObject, false);
        ScreenChild.SetActive(textAnimator?.gameObject, false);
    }

    /// <summary>
    /// Puts the item in the first slot without a child and shows it. With every slot taken, the
    /// item stays where it was and is not switched on.
    /// </summary>
    public void AddItem(Transform item)
    {
        foreach (var slot in itemSlot)
        {
            if (slot is null || slot.childCount > 0) continue;
            item.SetParent(slot, false);
            item.localPosition = Vector3.Zero;
            item.gameObject.SetActive(true);
            return;
        }
    }

    /// <summary>
    /// Hides the item, hands it back to the root and closes the gap. The item must leave its slot
    /// before the loop, which puts each later item into the first free slot: with A, B, C and A
    /// removed, B moves to the first slot and then C to the second. With C removed, B hops to the
    /// third slot and back to the second, so the order still holds.
    /// </summary>
    public void RemoveItem(Transform item)
    {
        item.gameObject.SetActive(false);
        if (root is not null) item.SetParent(root.transform, false);
        for (int i = 1; i < itemSlot.Length; i++)
            if (itemSlot[i] is { childCount: > 0 } slot) AddItem(slot.GetChild(0));
    }

    public void EnableRoot() => ScreenChild.SetActive(root, true);

    /// <summary>
    /// Asks for the object's own flag, so an ability counts as shown even while the root above it
    /// is hidden. The ability objects must therefore start inactive in the scene, or their first
    /// pickup is taken for a repeat.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go && go.activeSelf;

    /// <summary>
    /// Handles an ability that starts or stops working. Armour takes no slot here, only the pickup
    /// line, because its points are drawn in the armour row. An ability already on show returns
    /// early, so neither its slot nor the line changes.
    /// </summary>
    public void PickupAbilityDisplayToggle(Vehicle.Ability type, bool isOn)
    {
        int i = (int)type;
        if (i < 0 || i >= abilityRoots.Length) return;
        if (isOn)
        {
            if (type != Vehicle.Ability.Armor)
            {
                if (Shown(abilityRoots[i])) return;
                if (abilityRoots[i] is { } r) AddItem(r.transform);
            }
            DisplayPickupText(Translation.Get(abilityTranslationKeys[i]));
        }
        else if (type != Vehicle.Ability.Armor && abilityRoots[i] is { } r)
        {
            RemoveItem(r.transform);
        }
    }

    /// <summary>
    /// Handles an ability entering or leaving storage. Unlike working armour, stored armour does
    /// take a slot, since the player needs its icon to press.
    /// </summary>
    public void StoredPickupAbilityDisplayToggle(Vehicle.Ability type, bool isOn)
    {
        int i = (int)type;
        if (i < 0 || i >= abilityRoots.Length || abilityRoots[i] is not { } r) return;
        if (isOn)
        {
            if (Shown(r)) return;
            AddItem(r.transform);
            SetStored(i, true);
            if (bShouldDisplayStoredPickupHelper) ScreenChild.SetActive(StoredPickupHelper, true);
        }
        else
        {
            RemoveItem(r.transform);
            SetStored(i, false);
        }
    }

    /// <summary>
    /// Switches an item between its two looks. Stored: the icon takes clicks, stands still, and its
    /// fill is drawn at 0.875 size. Working: no clicks, the mover runs and the fill has full size.
    /// </summary>
    private void SetStored(int i, bool stored)
    {
        if (abilityButtons[i] is { } b) b.enabled = stored;
        if (abilityIcons[i] is { } icon) icon.raycastTarget = stored;
        if (abilityIconMovers[i] is { } mover) mover.enabled = !stored;
        if (abilityFillIcons[i] is { } fill) fill.transform.localScale = Vector3.One * (stored ? StoredFillScale : 1f);
    }

    /// <summary>
    /// Fires one stored ability from its icon; the index must lie within the ability arrays. The
    /// button is disabled first, so a second click cannot fire it again.
    /// </summary>
    public void OnStoredAbilityButtonClicked(int index)
    {
        if (abilityButtons[index] is { } b) b.enabled = false;
        if (abilityIcons[index] is { } icon) icon.raycastTarget = false;
        // Armour gives up its slot at once, as the armour row takes over. Other abilities keep
        // theirs and go on to show their remaining time.
        if (index == (int)Vehicle.Ability.Armor) StoredPickupAbilityDisplayToggle(Vehicle.Ability.Armor, false);
        playerAbilities?.UseStoredAbility(index);
        // Needed here because PickupAbilityDisplayToggle returns before its own text for an item
        // that is already in a slot.
        DisplayPickupText(Translation.Get(abilityTranslationKeys[index]));
        if (abilityFillIcons[index] is { } fill) fill.transform.localScale = Vector3.One;
        if (abilityIconMovers[index] is { } mover) mover.enabled = true;
        bShouldDisplayStoredPickupHelper = false;
        ScreenChild.SetActive(StoredPickupHelper, false);
    }

    protected override void Update()
    {
        if (!started) return;
        if (playerAbilities is not null && playerAbilities) UpdateAbilities(playerAbilities);
        UpdateController();
        // Hidden for a pad or a remote; beside the desktop keyboard the mouse may still press it.
        ScreenChild.SetActive(PauseButton?.gameObject, !Gamepad.UsingGamepad() || Gamepad.UsingKeyboard());
    }

    private void UpdateAbilities(VehicleAbilityManager abilities)
    {
        for (int i = 0; i < abilityRoots.Length; i++)
        {
            if (i == (int)Vehicle.Ability.Armor || !Shown(abilityRoots[i]) || abilityFillIcons[i] is not { } fill) continue;
            fill.fillAmount = abilities.GetNormalizedTimeRemaining((Vehicle.Ability)i);
            // An ability with no time remaining, such as one only stored, shows no fill.
            fill.enabled = fill.fillAmount > 0f;
        }
        int points = abilities.GetCurrentArmorPoints();
        // Unscaled, so the row and the fades keep their pace whatever the time scale.
        float dt = Time.unscaledDeltaTime;
        if (armorRect is not null)
        {
            var p = armorRect.anchoredPosition;
            // Keeps the visible icons centred. With a gap of 20, three points give 0, two give 20
            // and one gives 40. No points also gives 40, so the row stands still while the last
            // icon fades out. The 3 is the number of icons and must follow ArmorIconCount.
            float target = armorRowGap * (3 - Math.Max(1, points));
            armorRect.anchoredPosition = new Vector2(Mathf.MoveTowards(p.X, target, ArmorRowSpeed * dt), p.Y);
        }
        for (int i = 0; i < ArmorIconCount; i++)
        {
            if (armorIcons[i] is not { } icon) continue;
            // At 0.02 seconds a frame the progress moves by 0.1, so a full fade takes ten frames.
            armorIconStates[i] = Mathf.MoveTowards(armorIconStates[i], i < points ? 1f : 0f, dt / ArmorIconFadeTime);
            float s = armorIconStates[i];
            if (icon.GetComponent<Graphic>() is { } g) g.color = armorIconColor with { a = armorIconColor.a * s };
            // Progress 0 gives 1.5, one half gives 1.25 and 1 gives 1.
            icon.localScale = Vector3.One * (ARMOUR_ICON_SCALE_OUT + (1f - ARMOUR_ICON_SCALE_OUT) * s);
            // An icon whose point is lost stays active until its fade has reached 0; otherwise it
            // would vanish at once.
            ScreenChild.SetActive(icon.gameObject, i < points || s > 0f);
        }
    }

    /// <summary>
    /// Skipped on the frame of a screen switch, so the press that closed another screen does not
    /// also act on the run.
    /// </summary>
    private void UpdateController()
    {
        if (GameManager.instance is not { } gm || !gm || HUDManager.switchedThisFrame) return;
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK) || Gamepad.GetButtonDown(Gamepad.Button.MENU))
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            gm.Pause();
            // Pausing ends the frame's input, so an action or screenshot press on the same frame
            // is dropped.
            return;
        }
        if (Gamepad.GetButtonDown(Gamepad.Button.ACTION) && GameManager.gameStarted && GameData.travelledDistance > ActionMinDistance)
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
            // The press counts as knowing the control, so the hint goes even when nothing is
            // stored.
            bShouldDisplayStoredPickupHelper = false;
            ScreenChild.SetActive(StoredPickupHelper, false);
            // Nothing stored, nothing happens: a run pauses on Escape, Start or its button, so that a mashed Enter
            // does not flicker the pause menu in and out.
            if (playerAbilities is not null && playerAbilities) playerAbilities.UseStoredAbilities();
        }
        if (Gamepad.GetButtonDown(Gamepad.Button.SCREENSHOT) && CameraManager.instance is { } cameras && cameras)
        {
            gm.ScreenshotMode();
            ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        }
    }

    static GameScreen() => ProcessState.Register(typeof(GameScreen), ResetStatics);

    /// <summary>
    /// Puts the changeable static fields back to their starting values; a new one has to be added
    /// here by hand.
    /// </summary>
    private static void ResetStatics()
    {
        bShouldDisplayStoredPickupHelper = true;
        instance = null;
    }
}
