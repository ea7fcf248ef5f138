/*
 * Loads the missions configuration shipped with the game and looks for a newer one at a remote
 * source. LoadShippedConfig fills config_ and starts the first check; DownloadMissionsConfig then
 * goes through two callbacks, address and text, to OnPatchText. An accepted document is only
 * parked in nextConfig, and config_ is not replaced here. Each outcome of a check ends in
 * EndPatch, which sets the time that patchExpired compares with the clock.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromHours(1);
    /// <summary>
    /// Lower bound for the next check, so that an expiry already past or very near does not cause
    /// constant fetching.
    /// </summary>
    private static readonly TimeSpan ShortestExpiry = TimeSpan.FromMinutes(5);

    public static Action? onChangedMissionsConfig;

    internal static IMissionsConfigSource? cache;
    internal static bool patching;
    /// <summary>
    /// LowestDate means that no check has finished yet, and patchExpired stays false for it.
    /// </summary>
    internal static DateTime patchContentExpires = LowestDate;

    /// <summary>A next check is due and none is under way.</summary>
    public static bool patchExpired => patchContentExpires != LowestDate && !patching && MissionsHost.utcNow > patchContentExpires;

    /// <summary>The shipped document's text: the resource root's "missions.json", or the same name without the extension.</summary>
    public static string? LoadResourceJson(string filename)
    {
        string path = (MissionsHost.resourceRoot() ?? "") + "/" + filename;
        string? text = MissionsHost.loadTextResource(path);
        int dot = path.LastIndexOf('.');
        // The dot must come after the last slash, or a dot in a folder name would cut the path:
        // "a.b/missions" stays whole.
        if (text == null && dot > path.LastIndexOf('/'))
            text = MissionsHost.loadTextResource(path[..dot]);
        return text;
    }

    private static void LoadShippedConfig()
    {
        string? text = LoadResourceJson(CONFIG_FILE_NAME);
        if (string.IsNullOrEmpty(text)) return;
        config_ = new Config();
        config_.Setup(text);
        shippedStats = config_.stats_.ToArray();
        cache = MissionsHost.configSource();
        DownloadMissionsConfig();
    }

    private static void PushNextConfig(Config config) => nextConfig = config;

    /// <summary>One remote check: fetch the missions address and take the text when it is newer and made for this version.</summary>
    internal static void DownloadMissionsConfig()
    {
        IMissionsConfigSource? source = cache;
        if (source == null) return;
        // Set before the request, because a source may call back at once; set afterwards, it would
        // overwrite the false from EndPatch and block later checks.
        patching = true;
        source.GetAddress(uri =>
        {
            if (string.IsNullOrEmpty(uri))
            {
                EndPatch(MissionsHost.utcNow + RetryAfterFailure);
                return;
            }
            source.FetchText(uri, text => OnPatchText(source, uri, text));
        });
    }

    private static void OnPatchText(IMissionsConfigSource source, string uri, string? text)
    {
        DateTime now = MissionsHost.utcNow;
        if (string.IsNullOrEmpty(text))
        {
            EndPatch(now + RetryAfterFailure);
            return;
        }
        // Without a cache record (a built-in address) there is no expiry to keep: look again in an hour.
        DateTime? expiry = source.GetExpiry(uri);
        // An expiry 2 minutes away is moved to 5 minutes from now; one 3 hours away is kept.
        DateTime next = expiry == null ? now + RetryAfterFailure : Max(expiry.Value, now + ShortestExpiry);
        // The text already in use needs no reading, just a new check time.
        if (config_.JsonStringMatches(text))
        {
            EndPatch(next);
            return;
        }
        var candidate = new Config();
        if (IsAcceptable(candidate, text))
        {
            PushNextConfig(candidate);
            EndPatch(next);
        }
        else
        {
            EndPatch(now + RetryAfterFailure);
        }
    }

    private static bool IsAcceptable(Config candidate, string text)
    {
        if (!candidate.Setup(text)) return false;
        // An equal date is not newer, so such a document is refused.
        if (!(config_.lastUpdated_ < candidate.lastUpdated_)) return false;
        // Both limits are exclusive: a minimum of 2.0 refuses application version 2.0 itself. An
        // application version that cannot be parsed fails any limit that is set, but passes a
        // document without limits.
        Version? app = ParseVersion(MissionsHost.appVersion());
        if (candidate.minimumVersion != null && (app == null || app <= candidate.minimumVersion)) return false;
        if (candidate.maximumVersion != null && (app == null || app >= candidate.maximumVersion)) return false;
        return true;
    }

    /// <summary>
    /// Every path through a check has to come here, since patchExpired stays false while patching
    /// is true.
    /// </summary>
    private static void EndPatch(DateTime nextCheck)
    {
        patchContentExpires = nextCheck;
        patching = false;
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    private static void ResetPatch()
    {
        cache = null;
        patching = false;
        patchContentExpires = LowestDate;
    }
}
