/*
 * Describes one vehicle for sale or use: its prefabs, its group and its price class. FromJson
 * fills an entry from a catalogue record, and VehicleInfoSet then gives it its index. Price and
 * coin purchase follow from the special and premium flags unless an override is set.
 */
using Velkin.Game.Base;
using static Velkin.Game.Run.Vehicles.CatalogueJson;

namespace Velkin.Game.Run.Vehicles;

/// <summary>One vehicle of the catalogue.</summary>
public sealed class VehicleInfo
{
    /// <summary>
    /// Position in VehicleInfoSet.data, written by its OnEnable and not read from the record.
    /// </summary>
    public int index;
    public string id = "";
    public string groupId = "";
    public bool premium;
    public bool special;
    public Vehicle.Ability specialAbility = Vehicle.Ability.None;
    public int bonusCoins;
    public string label = "";
    public string prefabName = "";
    public string prefabNameGhost = "GhostCar";
    /// <summary>Resource name of the riding animation controller the seated driver uses on a two-wheeler.</summary>
    public string? characterAnimController;
    /// <summary>
    /// -1 means no override. Zero is a real price and makes the vehicle free.
    /// </summary>
    public int overrideCoinCost = -1;
    public int overrideCanPurchaseCoins = -1;

    public string GetPrefabPath() => ResourceRoot.name + "/" + ContentPaths.VehiclesFolder + "/" + prefabName;

    public string GetPrefabGhostPath() => ResourceRoot.name + "/" + ContentPaths.VehiclesFolder + "/" + prefabNameGhost;

    /// <summary>
    /// Special outranks premium, so an entry with both flags costs 2000.
    /// </summary>
    public int GetCoinsCost() => overrideCoinCost >= 0 ? overrideCoinCost : special ? 2000 : premium ? 1000 : 500;

    /// <summary>
    /// Without an override, only special vehicles sell for coins; 1 allows it, and other values
    /// such as 0 forbid it.
    /// </summary>
    public bool GetCanPurchaseWithCoins() => overrideCanPurchaseCoins == -1 ? special : overrideCanPurchaseCoins == 1;

    internal static VehicleInfo FromJson(Base.DataRecord m) => new()
    {
        id = String(m, "id") ?? "",
        groupId = String(m, "groupId") ?? "",
        premium = Bool(m, "premium"),
        special = Bool(m, "special"),
        specialAbility = Enum(m, "specialAbility", Vehicle.Ability.None),
        bonusCoins = Int(m, "bonusCoins", 0),
        label = String(m, "label") ?? "",
        prefabName = String(m, "prefabName") ?? "",
        prefabNameGhost = String(m, "prefabNameGhost") ?? "GhostCar",
        characterAnimController = String(m, "characterAnimController"),
        overrideCoinCost = Int(m, "overrideCoinCost", -1),
        overrideCanPurchaseCoins = Int(m, "overrideCanPurchaseCoins", -1),
    };
}
