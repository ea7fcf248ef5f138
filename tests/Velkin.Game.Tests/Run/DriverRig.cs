using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Content.Drivers;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The vehicle rig with the real drivers' rigs, costumes and stars registered, and a vehicle with its driver seated.</summary>
internal static class DriverRig
{
    public static void Boot()
    {
        VehicleRig.Boot();
        foreach (var entry in DriverRigs.entries)
            if (entry.build is { } build) Resources.RegisterFactory(entry.Resolve(Global.ResourceRoot), build);
        Driver.OnBecameRested = null;
        Driver.OnBecameRestedForGhost = null;
        Velkin.Game.Core.GameData.travelledDistance = Velkin.Game.Core.GameData.thrownDistance = Velkin.Game.Core.GameData.thrownHeight = 0f;
    }

    public static Vehicle Seated(string prefab, int driver = 0)
    {
        var vehicle = VehicleRig.Spawn(prefab, seated: false);
        vehicle.SetDriverIndex(driver);
        return vehicle;
    }
}
