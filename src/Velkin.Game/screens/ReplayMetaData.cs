/*
 * Turns the key-value map of one leaderboard entry into typed fields and gives them back as
 * display text. Parse stores the rank and hands the map to ParseMeta, which reads the numbers
 * through Long and fills the fields; the getters then format them or look up names by ID in
 * VelkinReplay.
 */
using System.Globalization;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Screens;

/// <summary>One run published online: a leaderboard entry with its player, rank, distance and what was driven.</summary>
public sealed class ReplayMetaData
{
    public string? id;
    public string? dataURL;
    /// <summary>
    /// Counted from zero; below zero means no rank, which GetRank shows as an empty text.
    /// </summary>
    public int rank = -1;
    public int themeID;
    public int vehicleID;
    public int driverID;
    public int costumeID;
    public string? name;
    public float distance;

    /// <summary>Reads the entry; false when one of its required keys is missing or not a number.</summary>
    public bool Parse(int r, IReadOnlyDictionary<string, object?> scoreData)
    {
        rank = r;
        return ParseMeta(scoreData);
    }

    /// <summary>
    /// Checks the required keys before it writes a field, so a false result leaves the earlier
    /// values, apart from the rank that Parse has already set.
    /// </summary>
    public bool ParseMeta(IReadOnlyDictionary<string, object?> map)
    {
        if (!map.TryGetValue("_id", out object? idValue) || !map.TryGetValue("data", out object? data)) return false;
        if (!Long(map, "score", out long score) || !Long(map, "theme", out long theme) || !Long(map, "vehicle", out long vehicle)
            || !Long(map, "driver", out long driver) || !Long(map, "costume", out long costume)) return false;
        // A value that is present but not a string gives null here, and the entry still counts as
        // read.
        id = idValue as string;
        dataURL = data as string;
        if (map.TryGetValue("user", out object? user))
            name = user is IReadOnlyDictionary<string, object?> u && u.TryGetValue("name", out object? n) ? n as string : null;
        // The score is in thousandths of a metre.
        distance = score / 1000;
        themeID = (int)theme;
        vehicleID = (int)vehicle;
        driverID = (int)driver;
        costumeID = (int)costume;
        return true;
    }

    /// <summary>
    /// Accepts a long, an int or a finite double, whose fraction is cut: 12.9 gives 12. Text such
    /// as "12" is refused.
    /// </summary>
    private static bool Long(IReadOnlyDictionary<string, object?> map, string key, out long value)
    {
        value = 0;
        if (!map.TryGetValue(key, out object? v)) return false;
        switch (v)
        {
            case long l: value = l; return true;
            case int i: value = i; return true;
            case double d when double.IsFinite(d) && Math.Abs(d) < long.MaxValue: value = (long)d; return true;
            default: return false;
        }
    }

    public string? GetName() => name;

    /// <summary>
    /// The score was divided as a whole number, so 12345 shows as 12m.
    /// </summary>
    public string GetDistance() => distance.ToString(CultureInfo.InvariantCulture) + "m";

    /// <summary>
    /// Rank 0 gives "1.".
    /// </summary>
    public string GetRank() => rank < 0 ? "" : (rank + 1).ToString(CultureInfo.InvariantCulture) + ".";

    public string GetVehicle() => VelkinReplay.VehicleName(vehicleID);

    public string GetCostume() => VelkinReplay.CostumeName(costumeID);

    public string GetTheme() => VelkinReplay.ThemeName(themeID);
}
