/*
 * Attaches an attribution component to the application object, hands the keys to AppsFlyerClient
 * and turns game happenings into named events with text values. Setup makes the client calls in
 * order and ends with InitSDK; the event helpers go through Event, which passes the pairs on
 * unchanged. The four callbacks take results and do nothing with them.
 */
using System.Globalization;
using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>The attribution wrapper on the application object: starts the client and forwards events to it.</summary>
public class TarvexAppsFlyer : Behaviour
{
    public static TarvexAppsFlyer? instance;

    /// <summary>The store id (<paramref name="IOS_APP_ID"/>) is not used: the service knows the app by its package.</summary>
    public static void Setup(string DEV_ID, string IOS_APP_ID, string ANDROID_PACKAGE_NAME)
    {
        // Without a live application object the component is not added and instance keeps its
        // value, but the client calls below still run.
        if (AppHost.current is { } app && app) instance = app.gameObject.AddComponent<TarvexAppsFlyer>();
        AppsFlyerClient.SetAppsFlyerKey(DEV_ID);
        AppsFlyerClient.SetAppID(ANDROID_PACKAGE_NAME);
        AppsFlyerClient.GetConversionData(AppHost.ObjectName);
        AppsFlyerClient.InitSDK(DEV_ID);
    }

    public static void Event(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues) =>
        AppsFlyerClient.SendEvent(eventName, eventValues);

    /// <summary>The revenue is read and written in the invariant format, so a device's decimal comma cannot change it.</summary>
    public static void PurchaseEvent(string id, string currency, string price, string quantity)
    {
        // Text that does not parse counts as 0 and the event is still sent: "4.99" goes out as
        // "4.99", while "4,99" is refused by this number style and goes out as "0.00".
        float revenue = float.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) ? parsed : 0f;
        Event("af_purchase",
        [
            new("af_currency", currency),
            new("af_revenue", string.Format(CultureInfo.InvariantCulture, "{0:f2}", revenue)),
            new("af_quantity", quantity),
            new("af_content_id", id),
        ]);
    }

    public static void ScoreEvent(string level, string score) => Event("af_level_achieved", [new("af_level", level), new("af_score", score)]);

    public static void AchievementEvent(string description) => Event("af_achievement_unlocked", [new("af_description", description)]);

    public static void WatchRewardAdEvent(string placement, bool success) =>
        Event("reward_video", [new("af_description", placement), new("af_success", success ? "True" : "False")]);

    public void didReceiveConversionData(string conversionData)
    {
    }

    public void didReceiveConversionDataWithError(string error)
    {
    }

    public void onAppOpenAttribution(string validateResult)
    {
    }

    public void onAppOpenAttributionFailure(string error)
    {
    }

    protected override void OnDestroy()
    {
        // Another Setup may have stored a newer component, so only the one on record clears the
        // field.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Runs before the first use of a static member, so the reset is registered before instance can
    /// be set.
    /// </summary>
    static TarvexAppsFlyer() => ProcessState.Register(typeof(TarvexAppsFlyer), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
