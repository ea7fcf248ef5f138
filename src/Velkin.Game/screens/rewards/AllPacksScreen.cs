using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// The pack registry of a scene: answers which packs are on sale, which pack still offers an item and whether
/// a pack's items are all owned, and opens the pack contents screen beside it.
/// </summary>
public class AllPacksScreen : Behaviour
{
    public const string PackContentsScreenName = "PackContentsScreen";
    public const string DeeplinkCommand = "pack";

    /// <summary>Raised by the "pack" deep link with the product id of an existing pack.</summary>
    public static event Action<string>? onPackDeeplink;

    public PurchasePacks.Pack[] packs = [];
    public GameObject? packContentsScreen;
    public int largestPack;
    public string lastIDShown = "";

    private bool bound;

    protected override void Awake() => Bind();

    /// <summary>Takes the packs on sale and finds the contents screen; the title screen may ask before this object wakes.</summary>
    public void Bind()
    {
        if (bound) return;
        bound = true;
        packs = PurchasePacks.GetAllValidPacks();
        largestPack = packs.Length == 0 ? 0 : packs.Max(p => p.productIDs.Length);
        packContentsScreen = transform.parent?.Find(PackContentsScreenName)?.gameObject;
    }

    public PurchasePacks.Pack? GetPack(string ID)
    {
        Bind();
        return packs.FirstOrDefault(p => p.productID == ID);
    }

    /// <summary>The pack's title; the empty text for an id that names no pack on sale.</summary>
    public string GetPackName(string ID) => GetPack(ID)?.title ?? "";

    /// <summary>True when every item is available; an id of neither catalogue counts as owned.</summary>
    public static bool IsPackAlreadyOwned(IEnumerable<string?> packIDs)
    {
        foreach (string? id in packIDs)
        {
            if (id is null) continue;
            int vehicle = VehicleInfoSet.GetIndex(id);
            if (vehicle >= 0)
            {
                if (!GameData.GetVehicleAvailable(vehicle)) return false;
                continue;
            }
            int costume = CostumeInfoSet.GetIndex(id);
            if (costume >= 0 && !GameData.GetCostumeAvailable(costume)) return false;
        }
        return true;
    }

    /// <summary>The first pack, in registry order, that is not owned yet and lists the item; empty when none.</summary>
    public string GetPackID(string itemID)
    {
        Bind();
        foreach (var pack in packs)
        {
            var items = pack.productIDs;
            if (Array.IndexOf(items, itemID) >= 0 && !IsPackAlreadyOwned(items)) return pack.productID;
        }
        return "";
    }

    public void GoToPack(string ID)
    {
        ToPackScreen(true);
        if (ID != lastIDShown) lastIDShown = ID;
    }

    public void ToPackScreen(bool bUpdateState)
    {
        Bind();
        ScreenChild.SetActive(packContentsScreen, true);
    }

    /// <summary>The "pack" command: a path that is an existing pack's product id raises <see cref="onPackDeeplink"/>.</summary>
    public static void RegisterDeeplinkHandlers() => DeepLinks.RegisterDeeplinkHandler(DeeplinkCommand, static (path, _) => OpenPackLink(path));

    public static bool OpenPackLink(string path)
    {
        if (PurchasePacks.GetPackFromPackProductID(path) is null) return false;
        onPackDeeplink?.Invoke(path);
        return true;
    }

    static AllPacksScreen() => ProcessState.Register(typeof(AllPacksScreen), ResetStatics);

    private static void ResetStatics()
    {
        onPackDeeplink = null;
    }
}
