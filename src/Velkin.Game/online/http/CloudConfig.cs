/*
 * Holds the one configuration in use and hands out the addresses built from it. GetCurrent is the
 * way in: it answers from memory, else reads the cached "master" text, else goes to Refresh, which
 * downloads it. The other static methods either go through GetCurrent or only look at current and
 * give a default answer when it is null. The static configCache, current and user_id are shared by
 * all instances; current is set only after configCache exists, and Reset replaces both together.
 */
using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Online.Http;

/// <summary>
/// The signed master configuration: the addresses of every other remote resource. Served from
/// memory, then from the encrypted cache "config", and fetched again once its HTTP expiry passed.
/// Only text whose signature verifies is used.
/// </summary>
public sealed class CloudConfig
{
    public const string DOWNLOAD_CACHE_NAME = "config";
    public const string MASTER_CACHEFILE_NAME = "master";
    public const string UPDATE_CACHEFILE_NAME = "update";
    public const string BUNDLE_CACHEFILE_NAME = "bundleList";
    public const string USER_CACHEFILE_NAME = "user_id";
    public const string SHOP_CACHEFILE_NAME = "jsonTEST";
    public const string MAIN_PATH = "/tarvex-config/drovla/master.json";

    /// <summary>
    /// Created on first use by GetCurrent or GetUserId. Code that has found current non-null may
    /// use it without a null check, which holds as long as current is set nowhere else.
    /// </summary>
    private static DownloadCache? configCache;

    public enum VersionCheckResult
    {
        Valid = 0,
        Blacklisted = 1,
        UpdateRequired = 2,
    }

    /// <summary>Builds a configuration from downloaded text; invalid unless it verifies and holds a JSON object.</summary>
    public CloudConfig(string? txt)
    {
        // Leaving here keeps valid false and the addresses null, so callers have to test valid
        // before they keep the instance.
        if (Json.Parse(TarvexKey.GetVerifiedString(txt)) is not IReadOnlyDictionary<string, object?> map)
            return;
        valid = true;
        uri = Text(map, "uri");
        updateRequiredUri = Text(map, "updateRequired");
        // The key ending in 2 wins when it holds text; otherwise the plain key stays in force.
        // AfterCreate does the same for the replay addresses.
        updateRequiredUri = Text(map, "updateRequired2") ?? updateRequiredUri;
        bundleRootUri = Text(map, "bundleRoot");
        imageShareText = Text(map, "imageShareText");
        loadingScreenConfigUri = Text(map, "loadingScreenConfig");
        translationPatchConfigUri = Text(map, "translationPatchConfig");
        missionsConfigUri = Text(map, "missionsConfig");
        AfterCreate(map);
        // Taken from the cache entry, not from the text. Without an entry the earliest date makes
        // the configuration count as expired at once, so the next GetCurrent fetches again.
        expiry = configCache?.GetFileInfo(MASTER_CACHEFILE_NAME, false)?.expiry ?? WallClock.Earliest;
    }

    /// <summary>The configuration in use, or null.</summary>
    public static CloudConfig? current { get; private set; }

    /// <summary>The user id once known.</summary>
    public static string? user_id { get; private set; }

    /// <summary>The default address: the configured store with the fixed path.</summary>
    public static string DEFAULT_MAIN_URI => OnlineSettings.configEndpoint + MAIN_PATH;

    /// <summary>The unique device identifier sent to the user-id service.</summary>
    public static Func<string> deviceId { get; set; } = DeviceIdentity.Get;

    public bool valid { get; }

    public string? uri { get; }

    public string? updateRequiredUri { get; }

    public string? bundleRootUri { get; }

    public string? imageShareText { get; }

    public string? loadingScreenConfigUri { get; }

    public string? translationPatchConfigUri { get; }

    public string? missionsConfigUri { get; }

    public string? userIdUri { get; set; }

    public string? replaySubmitUri { get; set; }

    public string? replayFetchUri { get; set; }

    /// <summary>
    /// Set in AfterCreate from the placeholder in the address; assigning another address later does
    /// not recompute it.
    /// </summary>
    public bool replaySubmitRequiresUserId { get; set; }

    public bool replayFetchRequiresUserId { get; set; }

    public string? shopInfo { get; set; }

    /// <summary>Expiry of the cached "master" entry when this was built; the earliest date without one.</summary>
    public DateTime expiry { get; }

    /// <summary>Delivers the current configuration, or null when none can be had, on the main thread.</summary>
    public static void GetCurrent(Action<CloudConfig?> callback)
    {
        // Must come before anything else here, since Refresh relies on the cache being there.
        DownloadCache cache = configCache ??= new DownloadCache(DOWNLOAD_CACHE_NAME, false, -1, true);
        if (current != null)
        {
            if (current.HasExpired())
                Refresh(callback);
            else
                callback(current);
            return;
        }
        cache.FetchCachedText(MASTER_CACHEFILE_NAME, text =>
        {
            var stored = new CloudConfig(text);
            if (stored.valid)
            {
                current = stored;
                // Goes round once more so the stored copy passes the same expiry test; current is
                // now set, so the second pass ends in one of the branches above.
                GetCurrent(callback);
            }
            else
            {
                Refresh(callback);
            }
        });
    }

    public static string? GetImageShareText() => current?.imageShareText;

    /// <summary>
    /// Looks at memory only and starts no fetch, so the answer is false until GetCurrent has loaded
    /// a configuration. The text "false" as an address switches submitting off.
    /// </summary>
    public static void GetReplaySubmitAvailable(Action<bool> canSubmit) =>
        canSubmit(current != null && !string.IsNullOrEmpty(current.replaySubmitUri) && current.replaySubmitUri != "false");

    /// <summary>
    /// The user id is looked up only when the address has a place for it, which spares a request to
    /// the user-id service otherwise.
    /// </summary>
    public static void GetReplaySubmitUri(int length, byte[] md5_raw, Action<string?> callback) =>
        GetCurrent(config =>
        {
            if (config == null)
                callback(null);
            else if (config.replaySubmitRequiresUserId)
                config.GetUserId(uid => callback(config.GetReplaySubmitUri(uid, length, md5_raw)));
            else
                callback(config.GetReplaySubmitUri(null, length, md5_raw));
        });

    public static void GetReplayFetchUri(string replay_id, Action<string?> callback) =>
        GetCurrent(config =>
        {
            if (config == null)
                callback(null);
            else if (config.replayFetchRequiresUserId)
                config.GetUserId(uid => callback(config.GetReplayFetchUri(uid, replay_id)));
            else
                callback(config.GetReplayFetchUri(null, replay_id));
        });

    /// <summary>
    /// Without a configuration or an address the version passes. The text "true" in place of an
    /// address demands an update with no download; anything else is fetched and left to
    /// JudgeVersions.
    /// </summary>
    public static void CheckUpdateRequired(Action<VersionCheckResult> shouldUpdate)
    {
        CloudConfig? config = current;
        if (config == null || string.IsNullOrEmpty(config.updateRequiredUri))
        {
            shouldUpdate(VersionCheckResult.Valid);
            return;
        }
        if (config.updateRequiredUri == "true")
        {
            shouldUpdate(VersionCheckResult.UpdateRequired);
            return;
        }
        configCache!.FetchText(UPDATE_CACHEFILE_NAME, config.updateRequiredUri, text => shouldUpdate(JudgeVersions(text)));
    }

    /// <summary>Delivers (bundle root, verified bundle list), or (null, null).</summary>
    public static void GetBundleConfig(Action<string?, string?> callback)
    {
        CloudConfig? config = current;
        if (config == null || string.IsNullOrEmpty(config.bundleRootUri))
        {
            callback(null, null);
            return;
        }
        string root = config.bundleRootUri;
        // The file name is appended directly, so the root must end in its own slash. The root is
        // passed on whatever the verification gives for the list.
        configCache!.FetchText(BUNDLE_CACHEFILE_NAME, root + "android.json", text => callback(root, TarvexKey.GetVerifiedString(text)));
    }

    /// <summary>
    /// Tries memory, then the cached "user_id" entry, then the service. The id is static, so it
    /// outlives a refreshed configuration.
    /// </summary>
    public void GetUserId(Action<string?> callback)
    {
        if (!string.IsNullOrEmpty(user_id))
        {
            callback(user_id);
            return;
        }
        DownloadCache cache = configCache ??= new DownloadCache(DOWNLOAD_CACHE_NAME, false, -1, true);
        cache.FetchCachedText(USER_CACHEFILE_NAME, stored =>
        {
            if (stored != null)
            {
                user_id = stored;
                callback(stored);
                return;
            }
            if (string.IsNullOrEmpty(userIdUri))
            {
                callback(null);
                return;
            }
            // Both values are escaped because they go into an address: "a b" becomes "a%20b".
            // Placeholders the address lacks are simply not replaced.
            string address = userIdUri
                .Replace("${device_id}", Uri.EscapeDataString(deviceId()), StringComparison.Ordinal)
                .Replace("${country_code}", Uri.EscapeDataString(OnlineHost.countryCode()), StringComparison.Ordinal);
            cache.FetchText(USER_CACHEFILE_NAME, address, fetched =>
            {
                // A failed fetch stores null, which the test at the top treats as unknown, so the
                // next call tries again.
                user_id = fetched;
                callback(fetched);
            });
        });
    }

    /// <summary>
    /// Fills the placeholders of the address; a missing user id becomes empty text, and the hash
    /// goes in as URL-safe Base64 rather than hexadecimal.
    /// </summary>
    public string? GetReplaySubmitUri(string? uid, int length, byte[] md5_raw)
    {
        if (replaySubmitUri == null)
            return null;
        return replaySubmitUri
            .Replace("${user_id}", uid ?? "", StringComparison.Ordinal)
            .Replace("${length}", length.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("${md5}", Base64Url.Encode(md5_raw), StringComparison.Ordinal);
    }

    public string? GetReplayFetchUri(string? uid, string replay_id)
    {
        if (replayFetchUri == null)
            return null;
        return replayFetchUri
            .Replace("${user_id}", uid ?? "", StringComparison.Ordinal)
            .Replace("${replay_id}", replay_id, StringComparison.Ordinal);
    }

    public void GetShopInfo(Action<string?> callback)
    {
        CloudConfig? config = current;
        if (config == null || string.IsNullOrEmpty(config.shopInfo))
        {
            callback(null);
            return;
        }
        configCache!.FetchText(SHOP_CACHEFILE_NAME, config.shopInfo, callback);
    }

    /// <summary>
    /// Judges current, whichever instance it is called on. The moment of expiry itself already
    /// counts as expired, and with no current the answer is false.
    /// </summary>
    public bool HasExpired() => current != null && WallClock.utcNow >= current.expiry;

    static CloudConfig() => ProcessState.Register(typeof(CloudConfig), static () => Reset());

    /// <summary>Forgets the configuration and its cache; for tests and a change of store.</summary>
    internal static void Reset(DownloadCache? cache = null)
    {
        // With no cache given this becomes null, and the next GetCurrent or GetUserId creates a
        // new one.
        configCache = cache;
        current = null;
        user_id = null;
        deviceId = DeviceIdentity.Get;
    }

    private static void Refresh(Action<CloudConfig?> callback)
    {
        // The loaded configuration may name the address of its successor; the default serves when
        // it names none or nothing is loaded.
        string address = string.IsNullOrEmpty(current?.uri) ? DEFAULT_MAIN_URI : current.uri;
        configCache!.FetchText(MASTER_CACHEFILE_NAME, address, text =>
        {
            // A failed download or a text that does not verify leaves current alone, so the caller
            // gets the old configuration even though it has expired, or null if there was none.
            // Its expiry is still past, so the next GetCurrent tries again.
            if (text != null)
            {
                var fetched = new CloudConfig(text);
                if (fetched.valid)
                    current = fetched;
            }
            callback(current);
        });
    }

    private void AfterCreate(IReadOnlyDictionary<string, object?> cfg)
    {
        replaySubmitUri = Text(cfg, "replaySubmit");
        replaySubmitUri = Text(cfg, "replaySubmit2") ?? replaySubmitUri;
        replayFetchUri = Text(cfg, "replayFetch");
        replayFetchUri = Text(cfg, "replayFetch2") ?? replayFetchUri;
        userIdUri = Text(cfg, "getUserId");
        shopInfo = Text(cfg, "shopInfo");
        // Has to follow the choice between the two keys, because it tests the address that won.
        replaySubmitRequiresUserId = replaySubmitUri?.Contains("${user_id}", StringComparison.Ordinal) == true;
        replayFetchRequiresUserId = replayFetchUri?.Contains("${user_id}", StringComparison.Ordinal) == true;
    }

    /// <summary>
    /// A value that is not text reads as missing. A JSON true under "updateRequired" is therefore
    /// ignored, while the string "true" counts.
    /// </summary>
    private static string? Text(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) as string;

    /// <summary>
    /// Accepts four forms: the words "true" and "false", a list of accepted versions, or an object
    /// of lists. A failed download (null), broken JSON and any other JSON value let the version
    /// pass.
    /// </summary>
    internal static VersionCheckResult JudgeVersions(string? text)
    {
        if (text == null || text == "false")
            return VersionCheckResult.Valid;
        if (text == "true")
            return VersionCheckResult.UpdateRequired;
        try
        {
            object? parsed = Json.Parse(text);
            // In a plain list every version not named needs an update, so an empty list demands
            // one from all.
            if (parsed is IReadOnlyList<object?> versions)
                return ListContainsOurVersion(versions) ? VersionCheckResult.Valid : VersionCheckResult.UpdateRequired;
            if (parsed is IReadOnlyDictionary<string, object?> lists)
            {
                // The order decides when a version is in several lists: "current" beats
                // "blacklisted", which beats "whitelisted".
                if (ListContainsOurVersion(lists.GetValueOrDefault("current") as IReadOnlyList<object?>))
                    return VersionCheckResult.Valid;
                if (ListContainsOurVersion(lists.GetValueOrDefault("blacklisted") as IReadOnlyList<object?>))
                    return VersionCheckResult.Blacklisted;
                // Without a whitelist, an unlisted version only needs an update; with one, it is
                // blacklisted. Given current ["1.3"] and whitelisted ["1.2"], version 1.3 is
                // valid, 1.2 must update and 1.1 is blacklisted.
                if (lists.GetValueOrDefault("whitelisted") is not IReadOnlyList<object?> whitelisted || ListContainsOurVersion(whitelisted))
                    return VersionCheckResult.UpdateRequired;
                return VersionCheckResult.Blacklisted;
            }
        }
        catch (Exception)
        {
            // Judging never blocks the game.
        }
        return VersionCheckResult.Valid;
    }

    private static bool ListContainsOurVersion(IReadOnlyList<object?>? versions)
    {
        if (versions == null || versions.Count == 0)
            return false;
        string version = OnlineHost.version();
        // An entry may name the version for one platform only, as platform, space, version; a bare
        // version applies to all of them.
        string withPlatform = OnlineHost.platform() + " " + version;
        foreach (object? item in versions)
        {
            // Entries need not be strings: the invariant culture writes a number with a dot in
            // every locale, so it can equal the version text. The match is exact, with no ordering
            // of versions.
            string? entry = Convert.ToString(item, CultureInfo.InvariantCulture);
            if (entry == version || entry == withPlatform)
                return true;
        }
        return false;
    }
}
