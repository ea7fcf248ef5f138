using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>
/// A general registry of dated seasons: seasons handed over by a derived registry plus one per season asset
/// under the resource root's "Seasons" folder, switched on and off by the local date like the built-in seasons.
/// </summary>
public static partial class SeasonsBase
{
    private static Season[] storedSeasons = [];
    private static readonly Dictionary<string, Season> SeasonsDict = new(StringComparer.Ordinal);
    private static SeasonsObjectBase[] storedLoadedSeasons = [];
    private static readonly List<Season> seasonsToActivate = [];
    private static readonly List<Season> seasonsToDeactivate = [];

    /// <summary>The device's local wall-clock time; tests put a fake one here.</summary>
    private static DateTime LocalNow() => WallClock.localNow;

    public static IReadOnlyList<Season> seasons => storedSeasons;

    public static IReadOnlyDictionary<string, Season> seasonsDict => SeasonsDict;

    public static IReadOnlyList<SeasonsObjectBase> loadedSeasons => storedLoadedSeasons;

    public static bool needsSave { get; private set; }

    public static Func<bool>? saveHandler { get; private set; }

    /// <summary>
    /// Builds the registry: the coded seasons first, then one per loaded asset in load order. A name that occurs
    /// twice makes it fail (false, with an error logged) and leaves the previous registry in place.
    /// </summary>
    public static bool Init(IEnumerable<Season>? codedSeasons, Func<bool>? saveFunction)
    {
        var loaded = ResourceRoot.Path(ContentPaths.SeasonsFolder) is { } folder ? Resources.LoadAll<SeasonsObjectBase>(folder) : [];
        var all = new List<Season>(codedSeasons ?? []);
        foreach (var asset in loaded)
        {
            asset.BuildSeason();
            if (asset.season is { } season) all.Add(season);
        }

        var byName = new Dictionary<string, Season>(StringComparer.Ordinal);
        foreach (var season in all)
        {
            if (!byName.TryAdd(season.name, season))
            {
                Debug.LogError("Two seasons are named \"" + season.name + "\"");
                return false;
            }
        }

        storedLoadedSeasons = loaded;
        storedSeasons = all.ToArray();
        SeasonsDict.Clear();
        foreach (var pair in byName) SeasonsDict.Add(pair.Key, pair.Value);
        saveHandler = saveFunction;
        return true;
    }

    /// <summary>Ends what has ended before starting what has begun, so teardowns never see a newer season's set-up undone.</summary>
    public static void Update()
    {
        seasonsToActivate.Clear();
        seasonsToDeactivate.Clear();
        foreach (var season in storedSeasons)
            (season.shouldActivate ? seasonsToActivate : seasonsToDeactivate).Add(season);
        foreach (var season in seasonsToDeactivate) season.Deactivate();
        foreach (var season in seasonsToActivate) season.Activate();
        if (!needsSave) return;
        saveHandler?.Invoke();
        needsSave = false;
    }

    /// <summary>Asks for one save at the end of the next update, however many actions ask.</summary>
    public static void SaveGame() => needsSave = true;

    public static Season? Get(string key) => SeasonsDict.GetValueOrDefault(key);

    public static bool usingPresents => storedSeasons.Any(s => s.active && s.hasPresents);

    public static long getPresentsSeasonIdentifier => storedSeasons.FirstOrDefault(s => s.active && s.hasPresents)?.identifier ?? 0;

    public static bool isSeasonActive => storedSeasons.Any(s => s.active);

    static SeasonsBase() => ProcessState.Register(typeof(SeasonsBase), ResetState);

    internal static void ResetState()
    {
        storedSeasons = [];
        SeasonsDict.Clear();
        storedLoadedSeasons = [];
        needsSave = false;
        saveHandler = null;
    }
}
