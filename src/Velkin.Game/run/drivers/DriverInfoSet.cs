/*
 * Loads the driver catalogue on the first read of instance and keeps it in a static field. A
 * failed load leaves that field null, so the next read tries again. ResetStatics, registered with
 * ProcessState, drops the set to force a fresh load.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Drivers;

/// <summary>The two drivers (0 Brob, 1 Zeela), loaded once from "&lt;root&gt;/DriverSet".</summary>
public sealed class DriverInfoSet
{
    private static DriverInfoSet? _instance;

    public DriverInfo[] data = Array.Empty<DriverInfo>();

    public static DriverInfoSet? instance
    {
        get
        {
            if (_instance is null && CatalogueJson.Load(ResourceRoot.Path(ContentPaths.DriverSet) ?? "") is { } root)
            {
                var set = new DriverInfoSet { data = CatalogueJson.Entries(root, "data", DriverInfo.FromJson) };
                root.Done();
                set.OnEnable();
                _instance = set;
            }
            return _instance;
        }
        set => _instance = value;
    }

    public void OnEnable()
    {
        // FromJson leaves index unset; it comes from the position in data, so reordering entries
        // renumbers the drivers.
        for (int i = 0; i < data.Length; i++) data[i].index = i;
    }

    static DriverInfoSet() => ProcessState.Register(typeof(DriverInfoSet), ResetStatics);

    private static void ResetStatics()
    {
        _instance = null;
    }
}
