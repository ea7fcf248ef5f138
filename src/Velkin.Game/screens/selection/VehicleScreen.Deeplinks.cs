using Velkin.Game.Base;
using Velkin.Game.Online.Messages;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens.Selection;

/// <summary>The "vehicle" deep link: opens vehicle selection on a vehicle named by catalogue index or id.</summary>
public partial class VehicleScreen
{
    public const string DeeplinkCommand = "vehicle";

    private static bool deeplinksRegistered;

    public static void RegisterDeeplinkHandlers()
    {
        if (deeplinksRegistered) return;
        deeplinksRegistered = DeepLinks.RegisterDeeplinkHandler(DeeplinkCommand, static (path, _) => OnVehicleDeeplink(path));
    }

    /// <summary>The catalogue index a link path names: a decimal index, else a vehicle id; -1 for neither.</summary>
    public static int VehicleFromPath(string path) =>
        DeepLinks.CatalogueIndex(path, VehicleInfoSet.instance?.data.Length ?? 0, VehicleInfoSet.GetIndex);

    public static void OnVehicleDeeplink(string path)
    {
        int index = VehicleFromPath(path);
        if (index < 0) return;
        showThisVehicle = index;
        if (GameManager.instance is { } gm && gm) gm.LoadVehicleSelectionScene(false, false);
    }

    static VehicleScreen() => ProcessState.Register(typeof(VehicleScreen), ResetDeeplinkState);

    internal static void ResetDeeplinkState()
    {
        deeplinksRegistered = false;
        showThisVehicle = -1;
    }
}
