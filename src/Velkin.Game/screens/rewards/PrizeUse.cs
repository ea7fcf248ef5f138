using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens.Rewards;

/// <summary>Taking a won vehicle or costume into use, and the way out of the game scene that follows.</summary>
internal static class PrizeUse
{
    /// <summary>A vehicle ends any trial before it is selected; a costume also selects its driver.</summary>
    public static void Select(bool isCar, int selection)
    {
        if (isCar)
        {
            GameData.CancelTrial();
            GameData.SetVehicle(selection);
            return;
        }
        int driver = CostumeInfoSet.Get(selection)?.driver ?? 0;
        GameData.SetCostume(driver, selection);
        GameData.SetDriver(driver);
    }

    /// <summary>
    /// A new vehicle, or a costume with no finished trial pending, restarts through the bridge scene; a
    /// costume while a finished trial waits goes to the vehicle selection, whose exit forgets that trial.
    /// </summary>
    public static void Leave(bool isCar)
    {
        if (GameManager.instance is not { } gm || !gm) return;
        if (isCar || !GameData.IsTrialComplete()) gm.Restart(false, true, false);
        else gm.LoadVehicleSelectionScene(true, false);
    }

    /// <summary>The price of the next prize: the first prize costs more than the ones after it.</summary>
    public static int Price() => GameData.GetUnlockedFirstCostumeOrVehicle() ? GameData.GetSubsequentPrizeCost() : GameData.GetFirstPrizeCost();

    /// <summary>The name a won prize is announced by, in capitals.</summary>
    public static string Label(bool isCar, int selection) =>
        (isCar ? VehicleInfoSet.Get(selection)?.label : CostumeInfoSet.Get(selection)?.label)?.ToUpper(Translation.CultureInfo) ?? "";
}
