/*
 * Loads the costume catalogue on the first read of instance and turns each driver's order list
 * into indexes into data. OnEnable builds the id lookup first and then resolves the lists through
 * it. The static getters go through instance, so they may trigger the load; an unknown id gives -1
 * and an index outside the catalogue gives null.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Drivers;

/// <summary>Every costume of both drivers, loaded once from "&lt;root&gt;/CostumeSet", with per-driver order lists.</summary>
public sealed class CostumeInfoSet
{
    /// <summary>
    /// Full ids that are stored without their ".cu" ending. CostumeItemInfo.IdOnLoad compares
    /// against them exactly, so "zeela.frank" becomes "qz.zeela.frank.cu", and IdOnSave cuts the
    /// ending off again.
    /// </summary>
    private static readonly string[] Cockups = { "qz.zeela.xmaself1", "qz.zeela.frank", "qz.brob.frank", "qz.zeela.santa1", "qz.zeela.snow1" };

    private static CostumeInfoSet? _instance;

    public static IReadOnlyList<string> cockupArray => Cockups;

    /// <summary>Per driver, the costume ids without "qz.", comma-separated, in screen order.</summary>
    public string[] orderLists = { "", "" };
    public CostumeItemInfo[] data = Array.Empty<CostumeItemInfo>();
    /// <summary>
    /// Per driver, positions in data in screen order; an id missing from the catalogue is kept as
    /// -1, so the later places don't shift.
    /// </summary>
    public int[][] driverSet = { Array.Empty<int>(), Array.Empty<int>() };
    private Dictionary<string, int>? indexLookup;

    /// <summary>Translates labels when first loaded, with the translation table's lookup.</summary>
    public static Func<string, string> translate = static key => key;

    public static CostumeInfoSet? instance
    {
        get
        {
            // A failed load leaves _instance null, so the next read tries again.
            if (_instance is null && CatalogueJson.Load(ResourceRoot.Path(ContentPaths.CostumeSet) ?? "") is { } root)
            {
                var set = new CostumeInfoSet
                {
                    data = CatalogueJson.Entries(root, "data", CostumeItemInfo.FromJson),
                    orderLists = new[] { CatalogueJson.String(root, "orderList0") ?? "", CatalogueJson.String(root, "orderList1") ?? "" },
                };
                root.Done();
                set.OnEnable();
                // Labels are made once, here, so translate has to be set before the first read of
                // instance; changing it later leaves them as they are.
                foreach (var c in set.data) c.label = translate(c.id);
                _instance = set;
            }
            return _instance;
        }
        set => _instance = value;
    }

    public void OnEnable()
    {
        // Does nothing once the lookup exists, so a second call can't rebuild the lists.
        if (data.Length == 0 || indexLookup is not null) return;
        indexLookup = new Dictionary<string, int>(data.Length);
        for (int i = 0; i < data.Length; i++)
        {
            data[i].index = i;
            // With a repeated id the later entry wins the lookup.
            indexLookup[data[i].id] = i;
        }
        for (int d = 0; d < 2; d++)
        {
            // Only the ends of the whole list are trimmed; a space beside a comma stays part of
            // the id and spoils its lookup.
            var pieces = orderLists[d].Trim().Split(',');
            driverSet[d] = new int[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) driverSet[d][i] = IndexOf(CostumeItemInfo.IdOnLoad(pieces[i]));
        }
    }

    public int IndexOf(string id) => indexLookup is not null && indexLookup.TryGetValue(id, out int i) ? i : -1;

    public static int GetIndex(string id) => instance?.IndexOf(id) ?? -1;

    public static CostumeItemInfo? Get(int index) => instance?.GetCostume(index);

    /// <summary>
    /// The range check also takes the -1 of a failed lookup, which gives null.
    /// </summary>
    public CostumeItemInfo? GetCostume(int index) => index >= 0 && index < data.Length ? data[index] : null;

    /// <summary>The costume at a place in the driver's list; null for a driver, place or list entry outside the catalogue.</summary>
    public CostumeItemInfo? GetDriverCostume(int driver, int index) =>
        driver >= 0 && driver < driverSet.Length && index >= 0 && index < driverSet[driver].Length ? GetCostume(driverSet[driver][index]) : null;

    static CostumeInfoSet() => ProcessState.Register(typeof(CostumeInfoSet), ResetStatics);

    /// <summary>
    /// The next read of instance loads the catalogue anew, with labels equal to the ids unless
    /// translate is set again first.
    /// </summary>
    private static void ResetStatics()
    {
        _instance = null;
        translate = static key => key;
    }
}
