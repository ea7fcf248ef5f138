using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Replays;

/// <summary>What the record drove, by name, and the record made the next ghost or watched run.</summary>
public partial class VelkinReplay
{
    /// <summary>The theme name of a record that let each level choose its own theme.</summary>
    public const string RandomThemeName = "Random";

    public string GetVehicleName() => VehicleName(vehicleID);

    public string GetCostumeName() => CostumeName(costumeID);

    public string GetThemeName() => ThemeName(themeID);

    public void ChallengeNext() => VelkinReplayManager.ChallengeThisReplayNext(this);

    public void ViewNext() => VelkinReplayManager.ViewThisReplayNext(this);

    /// <summary>The catalogue label of a vehicle; empty outside the catalogue.</summary>
    public static string VehicleName(int vehicleID) => VehicleInfoSet.Get(vehicleID)?.label ?? "";

    /// <summary>The catalogue label of a costume; empty outside the catalogue.</summary>
    public static string CostumeName(int costumeID) => CostumeInfoSet.Get(costumeID)?.label ?? "";

    /// <summary>The translated name of a theme, "Random" for -1; empty for another index outside the list.</summary>
    public static string ThemeName(int themeID)
    {
        if (themeID == -1) return RandomThemeName;
        ThemeInfo[] themes = ThemeInfoSet.instance?.data ?? [];
        return themeID >= 0 && themeID < themes.Length ? Translation.Get(themes[themeID].themeUIname) : "";
    }
}
