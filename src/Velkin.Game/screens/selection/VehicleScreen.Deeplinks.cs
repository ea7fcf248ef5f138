using System.Globalization;
using Velkin.Game.Online;
using Velkin.Game.Run;

namespace Velkin.Game.Screens;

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
    public static int VehicleFromPath(string path)
    {
        int count = VehicleInfoSet.instance?.data.Length ?? 0;
        int index = int.TryParse(path, NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : VehicleInfoSet.GetIndex(path);
        return index >= 0 && index < count ? index : -1;
    }

    public static void OnVehicleDeeplink(string path)
    {
        int index = VehicleFromPath(path);
        if (index < 0) return;
        showThisVehicle = index;
        if (GameManager.instance is { } gm && gm) gm.LoadVehicleSelectionScene(false, false);
    }

    internal static void ResetDeeplinkState()
    {
        deeplinksRegistered = false;
        showThisVehicle = -1;
    }
}
