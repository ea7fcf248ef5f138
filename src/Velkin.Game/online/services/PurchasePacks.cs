using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The store packs the game knows: read from the signed pack files of the cache "PurchasePacks"
/// at start-up and indexed by their own product id and by the products they contain.
/// </summary>
public static partial class PurchasePacks
{
    public const string DOWNLOAD_CACHE_NAME = "PurchasePacks";

    private static DownloadCache? openedCache;
    private static Dictionary<string, Pack> packs = new(StringComparer.Ordinal);
    private static Dictionary<string, Dictionary<string, Pack>> itemsInPacks = new(StringComparer.Ordinal);
    private static Pack[]? _cachedList;

    /// <summary>The catalogue packs from the game's resources; the content supplies them.</summary>
    public static Func<IEnumerable<PurchasePackObject>> resourcePacks { get; set; } = () => [];

    private static DownloadCache fileCache => openedCache ??= new DownloadCache(DOWNLOAD_CACHE_NAME, false, -1, false);

    /// <summary>Rebuilds the registry from the pack cache; a bad file is skipped and the others still load.</summary>
    public static void LoadAllFromCache()
    {
        packs = new Dictionary<string, Pack>(StringComparer.Ordinal);
        itemsInPacks = new Dictionary<string, Dictionary<string, Pack>>(StringComparer.Ordinal);
        _cachedList = null;
        DownloadCache cache = fileCache;
        foreach (string name in cache.FileNames.ToArray())
        {
            Pack? pack = ParsePack(Persist.ReadAllText(cache.GetPath(name), false));
            if (pack == null || string.IsNullOrEmpty(pack.productID) || packs.ContainsKey(pack.productID))
                continue;
            AddPack(pack);
        }
    }

    /// <summary>The packs on sale now, in registry order.</summary>
    public static Pack[] GetAllValidPacks() => GetAllPacks().Where(p => p.isValid()).ToArray();

    public static Pack? GetPackFromPackProductID(string productID) => packs.GetValueOrDefault(productID);

    public static Pack[] GetAllPacks() => (Pack[])(_cachedList ??= packs.Values.ToArray()).Clone();

    public static string[] GetPackIDs() => packs.Keys.ToArray();

    /// <summary>The packs that contain the product, or null when none does.</summary>
    public static Pack[]? GetPacksFromBundledItemProductID(string bundledItemProductID) =>
        itemsInPacks.TryGetValue(bundledItemProductID, out Dictionary<string, Pack>? inner) ? inner.Values.ToArray() : null;

    /// <summary>Registers a pack; false when its id is missing or already taken.</summary>
    public static bool AddPack(Pack pack)
    {
        if (string.IsNullOrEmpty(pack.productID) || !packs.TryAdd(pack.productID, pack))
            return false;
        foreach (string? item in pack.productIDs)
        {
            if (item == null)
                continue;
            if (!itemsInPacks.TryGetValue(item, out Dictionary<string, Pack>? inner))
                itemsInPacks[item] = inner = new Dictionary<string, Pack>(StringComparer.Ordinal);
            inner[pack.productID] = pack;
        }
        _cachedList = null;
        return true;
    }

    public static void RemovePack(Pack pack)
    {
        packs.Remove(pack.productID);
        foreach (string? item in pack.productIDs)
        {
            if (item == null || !itemsInPacks.TryGetValue(item, out Dictionary<string, Pack>? inner))
                continue;
            inner.Remove(pack.productID);
            if (inner.Count == 0)
                itemsInPacks.Remove(item);
        }
        _cachedList = null;
    }

    /// <summary>Adds the catalogue packs, highest priority first.</summary>
    public static void LoadAllFromResources()
    {
        foreach (PurchasePackObject asset in resourcePacks().OrderByDescending(p => p.priority))
            AddPack(asset.BuildPack());
    }

    /// <summary>Writes the pack's signed text as its entry; a product id that is not a safe file name is refused.</summary>
    public static bool CachePack(Pack pack)
    {
        if (!DownloadCache.IsSafeName(pack.productID) || pack.raw == null)
            return false;
        DownloadCache cache = fileCache;
        if (!FileOps.EnsureDirectory(cache.cachePath.TrimEnd('/')) || !Persist.WriteAllText(cache.GetPath(pack.productID), pack.raw, false))
            return false;
        cache.SetFileUsed(pack.productID);
        return true;
    }

    public static void UnCachePack(Pack pack) => fileCache.RemoveFile(pack.productID);

    /// <summary>Points the registry at another cache; for tests.</summary>
    internal static void UseCache(DownloadCache cache)
    {
        openedCache = cache;
        packs = new Dictionary<string, Pack>(StringComparer.Ordinal);
        itemsInPacks = new Dictionary<string, Dictionary<string, Pack>>(StringComparer.Ordinal);
        _cachedList = null;
    }

    private static Pack? ParsePack(string? txt)
    {
        if (Json.Parse(TarvexKey.GetVerifiedString(txt)) is not IReadOnlyDictionary<string, object?> map)
            return null;
        var pack = new Pack(map.GetValueOrDefault("productID") as string ?? "")
        {
            raw = txt,
            title = map.GetValueOrDefault("title") as string ?? "",
            description = map.GetValueOrDefault("description") as string,
        };
        if (map.GetValueOrDefault("items") is IReadOnlyList<object?> items)
            pack.productIDs = items.Select(i => i as string).ToArray();
        bool hasFrom = map.TryGetValue("availableFrom", out object? from);
        bool hasTo = map.TryGetValue("availableTo", out object? to);
        if (hasFrom && hasTo)
        {
            if (from is not long start || to is not long end || !IsFileTime(start) || !IsFileTime(end))
                return null;
            pack.SetValidPeriod(DateTime.FromFileTimeUtc(start), DateTime.FromFileTimeUtc(end));
        }
        return pack;
    }

    private static bool IsFileTime(long value) => value >= 0 && value <= DateTime.MaxValue.ToFileTimeUtc();

    static PurchasePacks() => ProcessState.Register(typeof(PurchasePacks), ResetStatics);

    private static void ResetStatics()
    {
        _cachedList = null;
        openedCache = null;
        itemsInPacks = new(StringComparer.Ordinal);
        packs = new(StringComparer.Ordinal);
        resourcePacks = () => [];
    }
}
