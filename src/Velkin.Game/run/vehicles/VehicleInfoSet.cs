/*
 * Loads the vehicle catalogue on first use and answers lookups by index, id and group. Reading
 * instance parses the entries, and OnEnable then numbers them, sorts them into the three price
 * sets and builds the dictionaries. The static GetIndex and Get go through instance, so either may
 * trigger the load. ResetStatics drops the catalogue, and the next read loads it again.
 */
using Velkin.Game.Base;
namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// The vehicle catalogue, loaded once from "&lt;root&gt;/VehicleSet". Index 43 is the piggy-bank vehicle and
/// index 44 the Christmas vehicle; everything else is authored data.
/// </summary>
public sealed class VehicleInfoSet
{
    private static VehicleInfoSet? _instance;

    public VehicleInfo[] data = Array.Empty<VehicleInfo>();
    public int[] standardSet = Array.Empty<int>();
    public int[] premiumSet = Array.Empty<int>();
    public int[] specialSet = Array.Empty<int>();
    /// <summary>
    /// Null until OnEnable has run; the lookups then find nothing. It also marks the work as done,
    /// so a second OnEnable returns at once.
    /// </summary>
    private Dictionary<string, int>? indexLookup;
    private Dictionary<string, int[]>? groupLookup;

    public static VehicleInfoSet? instance
    {
        get
        {
            if (_instance is null && CatalogueJson.Load(ResourceRoot.Path(ContentPaths.VehicleSet) ?? "") is { } root)
            {
                var set = new VehicleInfoSet { data = CatalogueJson.Entries(root, "data", VehicleInfo.FromJson) };
                root.Done();
                // The lookups are built before the set is published in _instance, so no caller
                // gets it half ready.
                set.OnEnable();
                _instance = set;
            }
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>Builds the lookups once per loaded catalogue.</summary>
    public void OnEnable()
    {
        if (indexLookup is not null) return;
        indexLookup = new Dictionary<string, int>(data.Length);
        var groupCounts = new Dictionary<string, int>();
        var groupOrder = new List<string>();
        List<int> standard = new(), premium = new(), special = new();
        for (int i = 0; i < data.Length; i++)
        {
            var v = data[i];
            v.index = i;
            // If two entries share an id, the later index wins.
            indexLookup[v.id] = i;
            if (groupCounts.TryGetValue(v.groupId, out int n)) groupCounts[v.groupId] = n + 1;
            else { groupCounts[v.groupId] = 1; groupOrder.Add(v.groupId); }
            // Each entry lands in exactly one set; special is tested first, so an entry that is
            // also premium counts as special.
            if (v.special) special.Add(i);
            else if (v.premium) premium.Add(i);
            else standard.Add(i);
        }
        standardSet = standard.ToArray();
        premiumSet = premium.ToArray();
        specialSet = special.ToArray();
        groupLookup = new Dictionary<string, int[]>(groupCounts.Count);
        foreach (var g in groupOrder)
        {
            var unset = new int[groupCounts[g]];
            // Index 0 is a real vehicle, so free slots are marked with -1.
            for (int i = 0; i < unset.Length; i++) unset[i] = -1;
            groupLookup[g] = unset;
        }
        for (int i = 0; i < data.Length; i++)
        {
            var members = groupLookup[data[i].groupId];
            // Fills the first free slot, which keeps catalogue order: a group holding entries 2
            // and 5 goes from [-1, -1] to [2, -1] to [2, 5]. The counts from the first pass
            // guarantee a free slot.
            members[Array.IndexOf(members, -1)] = i;
        }
    }

    /// <summary>
    /// Gives -1 both for an unknown id and when no catalogue could be loaded.
    /// </summary>
    public static int GetIndex(string id) => instance?.IndexOf(id) ?? -1;

    public int IndexOf(string id) => indexLookup is not null && indexLookup.TryGetValue(id, out int i) ? i : -1;

    /// <summary>The entry at an index, or null when out of range.</summary>
    public static VehicleInfo? Get(int index)
    {
        var set = instance;
        return set is not null && index >= 0 && index < set.data.Length ? set.data[index] : null;
    }

    /// <summary>The members of a group in catalogue order; empty for an unknown group.</summary>
    public int[] GetGroup(string groupName) =>
        groupLookup is not null && groupLookup.TryGetValue(groupName, out var members) ? (int[])members.Clone() : Array.Empty<int>();

    static VehicleInfoSet() => ProcessState.Register(typeof(VehicleInfoSet), ResetStatics);

    private static void ResetStatics()
    {
        _instance = null;
    }
}
