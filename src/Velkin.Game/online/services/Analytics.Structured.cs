/*
 * Builds structured events as a name with typed pairs and passes them to _LogEvent, which only
 * raises structuredEventDropped. Most methods here are one-line builders, but OpenScreen keeps
 * state: the current and previous screen and a start time. The pause handler moves that start time
 * forward, so time spent paused is left out. ResetState clears this state and detaches the
 * handler.
 */
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Online.Services;

public static partial class Analytics
{
    private const double MIN_SCREEN_SECONDS = 0.25;

    private static string? lastScreen;
    private static string? lastScreen2;
    private static DateTime? storedScreenTime;
    private static DateTime? storedPauseTime;
    private static Action<bool>? onlineResult;

    /// <summary>Every structured event as it is dropped; nothing in the game listens, tests do.</summary>
    internal static event Action<string, KVP[]>? structuredEventDropped;

    private static DateTime lastScreenTime
    {
        // With nothing stored, the first read takes the current time and keeps it, so a span
        // measured from it starts near zero.
        get => storedScreenTime ??= utcNow();
        set => storedScreenTime = value;
    }

    private static DateTime pauseTime
    {
        get => storedPauseTime ??= utcNow();
        set => storedPauseTime = value;
    }

    /// <summary>Times the screen shown; a screen left within a quarter second is not reported at all.</summary>
    public static void OpenScreen(string screenName)
    {
        // lastScreen is null only before the first screen or after ResetState, since a reported
        // change sets it again below. The pause handler is therefore attached once per reset.
        if (lastScreen is null) RunSignals.applicationPause += LastScreenPauseStatusChecker;
        if (lastScreen is not null && !TarvexString.Compare(lastScreen, screenName))
        {
            TimeSpan elapsed = utcNow() - lastScreenTime;
            if (elapsed.TotalSeconds > MIN_SCREEN_SECONDS)
            {
                // Whole seconds, cut and not rounded: 3.9 is sent as 3 and 0.5 as 0. "previous" is
                // "nil" until one screen has been reported.
                _LogEvent("Screen",
                [
                    new KVP("name", lastScreen),
                    new KVP("timeSpent", (int)elapsed.TotalSeconds),
                    new KVP("previous", lastScreen2 ?? "nil"),
                    new KVP("next", screenName),
                ]);
                lastScreen2 = lastScreen;
                // Null lets the code below take the new screen as current.
                lastScreen = null;
            }
        }
        // Still set here when the same screen was opened again or it had run 0.25 seconds or less;
        // both keep the old name and start time.
        if (lastScreen is not null) return;
        lastScreen = screenName;
        lastScreenTime = utcNow();
    }

    /// <summary>A paused span does not count toward the timed screen.</summary>
    internal static void LastScreenPauseStatusChecker(bool pauseStatus)
    {
        DateTime now = utcNow();
        // On resume the start moves by the length of the pause. Start at 10:00:00, pause at
        // 10:00:05, resume at 10:01:05: the start becomes 10:01:00, and the 5 seconds already
        // shown still count. If the clock went back during the pause, the start stays put.
        if (pauseStatus) pauseTime = now;
        else if (now > pauseTime) lastScreenTime += now - pauseTime;
    }

    public static void LogOnline()
    {
        // Without a reachable network "Offline" is logged at once and no ping is made; otherwise
        // the ping result decides.
        if (!TarvexConnectivity.Reachable())
        {
            _LogOnline("Offline");
            return;
        }
        onlineResult ??= static ok => _LogOnline(ok ? "Online" : "Offline");
        TarvexConnectivity.PingTest(onlineResult);
    }

    private static void _LogOnline(string msg) => _LogEvent("LogOnline", [new KVP("value", msg)]);

    /// <summary>
    /// The date is written in the current culture, so its form differs between machines.
    /// </summary>
    public static void StartRun() =>
        _LogEvent("start_run", [new KVP("type", "start a new run" + utcNow().ToString(CultureInfo.CurrentCulture))]);

    /// <summary>
    /// The currency is part of the event name: "coins" gives "GainResource-coins", so each currency
    /// has its own event.
    /// </summary>
    public static void GainResource(string currency, int amount, string itemType, string itemId) =>
        _LogEvent("GainResource-" + currency, [new KVP("type", itemType), new KVP("id", itemId), new KVP("count", amount)]);

    public static void SpendResource(string currency, int amount, string itemType, string itemId) =>
        _LogEvent("SpendResource-" + currency, [new KVP("type", itemType), new KVP("id", itemId), new KVP("count", amount)]);

    public static void ScreenshotRace() => Flag("camera_button_race_screen");

    public static void ScreenshotCrash() => Flag("camera_button_crash_screen");

    public static void ScreenshotTakePhoto() => Flag("camera_button_take_photo");

    public static void ScreenshotSharePhoto() => Flag("camera_button_share_photo");

    public static void ScreenshotBack() => Flag("camera_button_back");

    public static void RaceGhost() => Flag("RaceGhost");

    public static void WatchReplay() => Flag("WatchReplay");

    public static void AdvertisingEvent(string zone, string result) => _LogEvent("Ad", [new KVP("zone", zone), new KVP("result", result)]);

    public static void RewardAdSuccess(string id) => _LogEvent("AdWatched", [new KVP("type", "reward"), new KVP("id", id)]);

    /// <summary>
    /// Same pairs as RewardAdSuccess under another event name; neither method calls the other, so a
    /// caller wanting both events must call both.
    /// </summary>
    public static void RewardAdSuccessVorskWantsThis(string id) => _LogEvent("rewardadconversion", [new KVP("type", "reward"), new KVP("id", id)]);

    public static void InterstitialAdSuccess() => _LogEvent("AdWatched", [new KVP("type", "interstitial")]);

    public static void IAPEvent(string action, string product) => _LogEvent("IAP", [new KVP("action", action), new KVP("product", product)]);

    /// <summary>
    /// The cost argument picks the route: this overload goes to the structured sink, the one
    /// without it goes through GameEvent.
    /// </summary>
    public static void CoinsForProductEvent(string action, string product, int cost) =>
        _LogEvent("CoinsForProduct", [new KVP("action", action), new KVP("product", product), new KVP("cost", cost)]);

    public static void Upgrade(string id, string method, int increase) =>
        _LogEvent("Upgrade", [new KVP("type", method), new KVP("id", id), new KVP("increase", increase)]);

    public static void SocialEvent(string network, string action) => _LogEvent("SocialEvent", [new KVP("network", network), new KVP("action", action)]);

    public static void xPromoResponded(bool accepted, string GameNameStr) =>
        _LogEvent("xPromo", [new KVP("game", GameNameStr), new KVP("result", Answer(accepted))]);

    public static void TarvexScreenBanner(string bannerName, bool accepted) =>
        _LogEvent("TarvexScreenBanner", [new KVP("game", bannerName), new KVP("result", Answer(accepted))]);

    public static void GameOverBannerDisplayed(string bannerName) => _LogEvent("GameOverBanner_shown", [new KVP("banner", bannerName)]);

    public static void GameOverBanner(string bannerName, bool accepted) =>
        _LogEvent("GameOverBanner", [new KVP("banner", bannerName), new KVP("result", Answer(accepted))]);

    public static void NotificationOffer(string bannerName, bool accepted) =>
        _LogEvent("NotificationOffer", [new KVP("offer", bannerName), new KVP("result", Answer(accepted))]);

    public static void PopupOfferDismissed(string offer, string label, bool accepted, int timeInSeconds, int template)
    {
        // Lower case here, unlike the capitalised words from Answer. It is also joined to the
        // offer: "sale" accepted gives "sale__accepted".
        string result = accepted ? "accepted" : "declined";
        _LogEvent("PopupOfferDismissed",
        [
            new KVP("result", result),
            new KVP("label", label),
            new KVP("offer", offer),
            new KVP("timeInSeconds", timeInSeconds),
            new KVP("offer_and_result", offer + "__" + result),
            new KVP("template", template),
        ]);
    }

    private static string Answer(bool accepted) => accepted ? "Accepted" : "Declined";

    /// <summary>
    /// The name serves as both event name and key, with the value true.
    /// </summary>
    private static void Flag(string name) => _LogEvent(name, [new KVP(name, true)]);

    /// <summary>The structured sink: these events never leave the process.</summary>
    private static void _LogEvent(string eventName, KVP[] pairs) => structuredEventDropped?.Invoke(eventName, pairs);

    static Analytics() => ProcessState.Register(typeof(Analytics), ResetState);

    /// <summary>
    /// The handler must be detached along with clearing lastScreen: the next OpenScreen attaches it
    /// again, and a second copy would shift the start time twice per pause. Detaching one that was
    /// not attached does nothing.
    /// </summary>
    internal static void ResetState()
    {
        lastScreen = lastScreen2 = null;
        storedScreenTime = storedPauseTime = null;
        onlineResult = null;
        structuredEventDropped = null;
        RunSignals.applicationPause -= LastScreenPauseStatusChecker;
    }
}
