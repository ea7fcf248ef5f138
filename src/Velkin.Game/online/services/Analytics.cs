/*
 * Turns moments of play into events with a category, action and label for one client and named
 * text pairs for the other. The public methods build both forms and GameEvent sends them. Vehicle
 * and costume indexes first become ids through GameData.products. Transaction bypasses GameEvent
 * and goes to TarvexAppsFlyer alone, while Flush, LogException, LogEvent and FlushResources do
 * nothing.
 */
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The game's event reporter. Each game event goes to the analytics client (when its scene object exists) and to
/// the attribution client; structured events go to a sink that keeps nothing.
/// </summary>
public static partial class Analytics
{
    /// <summary>UTC wall-clock time; tests put a fake one here.</summary>
    private static DateTime utcNow() => WallClock.utcNow;

    public static void CoinsForProductEvent(string action, string product) =>
        GameEvent("CoinsForProduct", action, product, "CoinsForProduct", [new("product", product), new("action", action)]);

    public static void VehicleSelected(int index)
    {
        string id = VehicleId(index);
        GameEvent("Vehicle", "Selected", id, "VehicleSelected", [new("vehicleId", id)]);
    }

    public static void CostumeSelected(int index)
    {
        string id = CostumeId(index);
        GameEvent("Costume", "Selected", id, "CostumeSelected", [new("costumeId", id)]);
    }

    public static void GameQuit(bool bGhostRun)
    {
        string action = bGhostRun ? "QuitGhost" : "Quit";
        // The action is the key and the value is empty, so ghost and normal quits differ by key.
        GameEvent("Game", action, "", "Game", [new(action, "")]);
    }

    public static void PresentCollected(int value)
    {
        // 250 gives "Coins_250"; the invariant culture keeps the label the same on every machine.
        string label = "Coins_" + value.ToString(CultureInfo.InvariantCulture);
        GameEvent("Present", "Collected", label, "Present", [new("Collected", label)]);
    }

    public static void FreeTrial(int index, bool accepted, bool adSupported)
    {
        string id = VehicleId(index);
        // An advert outranks the answer: with both flags true the action is "Advert", and the
        // answer is still sent in the pairs as "Accepted".
        string action = adSupported ? "Advert" : accepted ? "Accepted" : "Passed";
        GameEvent("Trial", action, id, "Trial",
        [
            new("AdSupported", adSupported ? "true" : "false"),
            accepted ? new("Accepted", "true") : new("Passed", "true"),
            new("vehicleId", id),
        ]);
    }

    public static void GameOver(float travelled, bool bGhostRun)
    {
        string action = bGhostRun ? "GameOverGhost" : "GameOver";
        // The distance is sent as a bucket, so 1210 and 1290 share the label "1200m".
        string bucket = DistanceBucket(travelled);
        GameEvent("Game", action, bucket, "Game", [new(action, bucket)]);
    }

    public static void GameReplay() => GameEvent("Game", "Replay", "", "Game", [new("Replay", "")]);

    public static void PrizeAwarded(int index, bool wasAvailable)
    {
        string id = VehicleId(index);
        string action = wasAvailable ? "Repeat" : "New";
        // The "wasAvailable" value is the word "Repeat" or "New", not true or false.
        GameEvent("Prize", action, id, "Prize", [new("wasAvailable", action), new("vehicleId", id)]);
    }

    public static void PrizeCostumeAwarded(int index, bool wasAvailable)
    {
        string id = CostumeId(index);
        string action = wasAvailable ? "Repeat" : "New";
        GameEvent("PrizeCostume", action, id, "PrizeCostume", [new("wasAvailable", action), new("costumeId", id)]);
    }

    /// <summary>Hundreds of metres, at least two digits: 1234.5 is "1200m", 50 is "0000m".</summary>
    public static string DistanceBucket(float travelled) =>
        Math.Floor(travelled * 0.01f).ToString("00", CultureInfo.InvariantCulture) + "00m";

    /// <summary>
    /// The invariant culture keeps the decimal point, so 4.99 is "4.99" even where a comma is
    /// usual.
    /// </summary>
    public static void Transaction(string productId, decimal amount, string currency, string receipt, string signature) =>
        TarvexAppsFlyer.PurchaseEvent(productId, currency, amount.ToString(CultureInfo.InvariantCulture), "1");

    public static void Flush()
    {
    }

    public static void LogException(Exception exception, bool isFatal)
    {
    }

    public static void LogEvent(string id)
    {
    }

    public static void FlushResources()
    {
    }

    private static void GameEvent(string category, string action, string label, string eventName, KeyValuePair<string, string>[] values)
    {
        // The second test uses the client's own conversion to bool, so a reference that is not
        // null but converts to false is skipped too. The attribution event below is sent either
        // way.
        if (GoogleAnalyticsClient.instance is { } client && client) client.LogEvent(category, action, label, 0);
        TarvexAppsFlyer.Event(eventName, values);
    }

    /// <summary>
    /// An index with no id gives "", so the event still goes out, with an empty id.
    /// </summary>
    private static string VehicleId(int index) => GameData.products.VehicleId(index) ?? "";

    private static string CostumeId(int index) => GameData.products.CostumeId(index) ?? "";
}
