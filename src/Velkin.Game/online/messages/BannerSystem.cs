using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Online.Messages;

/// <summary>
/// Fills three banner slots, one earn and one spend banner first and promotions for the rest, each group
/// visited in a shuffled order that carries on from fill to fill for the process. A banner can be switched
/// off remotely by its key. After a fill the slots come in one after another with a whoosh.
/// </summary>
public sealed partial class BannerSystem : Behaviour
{
    public const int NUM_BANNER_SLOTS = 3;
    public const string BannerRootName = "Banners";

    /// <summary>Remote boolean settings by key, with the caller's default; tests put their own answers here.</summary>
    public static Func<string, bool, bool> remoteSetting = CloudSettings.GetBoolean;

    /// <summary>Plays the slot-entry sound; the game's audio joins it here.</summary>
    public static Action? playEntrySound;

    /// <summary>Gives a button icon's colour cycle its end colour, where the icon has one.</summary>
    public static Action<GameObject, Color>? colourCycleEnd;

    public static Transform? bannerRoot;
    public static Dictionary<string, Banner> banners = [];
    public static readonly BannerGroup earnBannerGroup = new(), spendBannerGroup = new(), promoBannerGroup = new();

    public Transform?[] bannerSlots = new Transform?[NUM_BANNER_SLOTS];
    public float bannerSequenceDelay = 0.15f;
    public readonly List<Banner> earn = [], spend = [], promo = [];
    public Action? onRefresh;
    public Action<string>? onBannerAdded;
    public bool setup, filled, entryAnimationComplete;

    private bool entryRunning;

    protected override void Awake() => Setup();

    // A fill made while the screen above is still switching on starts the entry once this component is on too.
    protected override void OnEnable()
    {
        if (filled && !entryAnimationComplete) StartEntry();
    }

    protected override void OnDisable() => entryRunning = false;

    private void StartEntry()
    {
        if (entryRunning || !isActiveAndEnabled) return;
        entryRunning = true;
        StartCoroutine(EntrySequence());
    }

    /// <summary>
    /// Once: the slots (the first three children, unless the screen hands its own slot holders), the holder
    /// "Banners" and a fresh id map.
    /// </summary>
    public void Setup(IReadOnlyList<Transform?>? slots = null)
    {
        if (setup) return;
        setup = true;
        for (int i = 0; i < NUM_BANNER_SLOTS; i++)
            bannerSlots[i] = slots is not null ? (i < slots.Count ? slots[i] : null) : (i < transform.childCount ? transform.GetChild(i) : null);
        bannerRoot = transform.Find(BannerRootName);
        if (bannerRoot is null) Debug.LogWarning($"{name}: no \"{BannerRootName}\" holder; banners have no objects");
        banners = [];
    }

    public Banner AddBanner(BannerType type, string ID, Action? onClick, Func<Banner, bool>? isEligible)
    {
        Setup();
        var banner = new Banner(ID, bannerRoot, onClick, isEligible);
        switch (type)
        {
            case BannerType.Earn: earn.Add(banner); break;
            case BannerType.Spend: spend.Add(banner); break;
            case BannerType.Promo: promo.Add(banner); break;
        }
        banners[ID] = banner;
        return banner;
    }

    /// <summary>One earn banner, one spend banner, then promotions until the slots are full or each group has turned once.</summary>
    public void FillComplete(Action<string>? onAdded)
    {
        Setup();
        onBannerAdded = onAdded;
        earnBannerGroup.Setup(earn);
        spendBannerGroup.Setup(spend);
        promoBannerGroup.Setup(promo);
        int tally = earnBannerGroup.Evaluate(0, Place, 1);
        tally = spendBannerGroup.Evaluate(tally, Place, 1);
        promoBannerGroup.Evaluate(tally, Place, -1);
        filled = true;
        if (gameObject.activeInHierarchy) StartEntry();
        onRefresh?.Invoke();
        onBannerAdded = null;
    }

    /// <summary>Into the first empty slot, keeping its own layout; with every slot taken the banner stays put.</summary>
    private void Place(Banner banner)
    {
        foreach (var slot in bannerSlots)
        {
            if (slot is null || slot.childCount > 0) continue;
            if (banner.root is { } root)
            {
                root.transform.SetParent(slot, false);
                root.SetActive(true);
            }
            onBannerAdded?.Invoke(banner.ID);
            return;
        }
    }

    public void SetActive(bool on)
    {
        gameObject.SetActive(on);
        if (on && filled && !entryAnimationComplete) StartEntry();
    }

    public void RemoveBanner(Banner banner)
    {
        if (banner.root is not { } root) return;
        root.SetActive(false);
        root.transform.SetParent(bannerRoot, false);
    }

    /// <summary>Empty slots go dark; the held banners come in one by one with the sound.</summary>
    private IEnumerator EntrySequence()
    {
        foreach (var slot in bannerSlots)
        {
            if (slot is null) continue;
            if (slot.childCount == 1) slot.GetChild(0).gameObject.SetActive(false);
            else slot.gameObject.SetActive(false);
        }
        foreach (var slot in bannerSlots)
        {
            if (slot is null || !slot.gameObject.activeSelf || slot.childCount == 0) continue;
            playEntrySound?.Invoke();
            slot.GetChild(0).gameObject.SetActive(true);
            // Unscaled seconds, as the screen's own entrance: the crash's slow motion may still hold the game clock.
            float until = Time.unscaledTime + bannerSequenceDelay;
            while (Time.unscaledTime < until) yield return null;
        }
        entryAnimationComplete = true;
        entryRunning = false;
    }

    /// <summary>
    /// Chains the placed banners' buttons from the middle of the top row down to the middle of the bottom
    /// row, and points the rows' buttons at the first and the last banner.
    /// </summary>
    public void RefreshControllerNavigation(IReadOnlyList<Selectable?>? topButtonsAll, IReadOnlyList<Selectable?>? bottomButtonsAll)
    {
        var top = ActiveOnly(topButtonsAll);
        var bottom = ActiveOnly(bottomButtonsAll);
        var taken = new List<Selectable>();
        var moves = new List<Navigation>();
        foreach (var slot in bannerSlots)
        {
            if (slot is null || slot.childCount == 0) break;
            if (slot.GetComponentInChildren<Button>(true) is { interactable: true } button)
            {
                taken.Add(button);
                moves.Add(button.navigation with { mode = Navigation.Mode.Explicit });
            }
        }
        for (int i = 0; i < taken.Count; i++)
        {
            if (i == 0 && top.Count > 0) moves[i] = moves[i] with { selectOnUp = top[top.Count / 2] };
            if (i + 1 < taken.Count)
            {
                moves[i] = moves[i] with { selectOnDown = taken[i + 1] };
                moves[i + 1] = moves[i + 1] with { selectOnUp = taken[i] };
            }
            else if (bottom.Count > 0) moves[i] = moves[i] with { selectOnDown = bottom[bottom.Count / 2] };
        }
        for (int i = 0; i < taken.Count; i++) taken[i].navigation = moves[i];
        Selectable? first = taken.Count > 0 ? taken[0] : null, last = taken.Count > 0 ? taken[^1] : null;
        foreach (var b in top)
            if (b.interactable) b.navigation = b.navigation with { selectOnDown = first };
        foreach (var b in bottom)
            if (b.interactable) b.navigation = b.navigation with { selectOnUp = last };
    }

    private static List<Selectable> ActiveOnly(IReadOnlyList<Selectable?>? buttons) =>
        buttons is null ? [] : [.. buttons.Where(b => b is not null && b && b.gameObject.activeSelf).Select(b => b!)];

    static BannerSystem() => ProcessState.Register(typeof(BannerSystem), ResetState);

    /// <summary>Forgets the process-wide rotation and the id map, for tests.</summary>
    internal static void ResetState()
    {
        bannerRoot = null;
        banners = [];
        foreach (var group in new[] { earnBannerGroup, spendBannerGroup, promoBannerGroup })
        {
            group.banners = [];
            group.indices = null;
            group.lastBannerIndex = 0;
        }
        colourCycleEnd = null;
        playEntrySound = null;
        remoteSetting = CloudSettings.GetBoolean;
    }
}
