using static Velkin.Game.Run.Vehicles.CatalogueJson;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Drivers;

/// <summary>One driver: the ragdoll rig template, the costume folder name and the voice clips (by resource name).</summary>
public sealed class DriverInfo
{
    public int index;
    public string driverFirstName = "";
    public string driverLastName = "";
    /// <summary>Resource path of the driver's ragdoll rig template.</summary>
    public string prefab = "";
    public string[] shortScreams = Array.Empty<string>();
    public string[] screams = Array.Empty<string>();
    public string[] hurtSounds = Array.Empty<string>();

    internal static DriverInfo FromJson(Base.DataRecord m) => new()
    {
        driverFirstName = String(m, "driverFirstName") ?? "",
        driverLastName = String(m, "driverLastName") ?? "",
        prefab = String(m, "prefab") ?? "",
        shortScreams = Strings(m, "shortScreams"),
        screams = Strings(m, "screams"),
        hurtSounds = Strings(m, "hurtSounds"),
    };
}
