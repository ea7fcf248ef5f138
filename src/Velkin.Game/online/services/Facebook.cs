/*
 * Posts install and activation events to the configured graph host, and loads remote pictures into
 * UI images. OnLaunch gathers the install flag and the advertising answer, then starts the report
 * coroutine on AppHost; that coroutine fills its forms with FillFacebookTrackingData and sends
 * them through Post. The avatar path is separate, but waits the same way, yielding once per frame
 * until its request is dispatched. The saved INSTALLED_KEY carries the install state from one
 * launch to the next.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Online.Services;

/// <summary>
/// The install and activation report to the social network's graph service, the "facebook" deep-link command and
/// the avatar loader. No graph host is configured on the desktop, so launches report nothing.
/// </summary>
public sealed class Facebook
{
    public const string INSTALLED_KEY = "Installed";
    private const int AVATAR_SIZE = 50;

    private static Facebook? _instance;

    public static Facebook instance => _instance ??= new Facebook();

    /// <summary>
    /// Asks the platform for the advertising identifier and whether ad tracking is allowed. The desktop has no
    /// advertising identifier, so it answers at once with none and tracking off.
    /// </summary>
    public static Action<Action<string, bool, string?>> requestAdvertisingId = static answer => answer("", false, null);

    public static void OnLaunch(string appId)
    {
        // Without a host the method ends before the preference is read or the advertising id is
        // asked for.
        if (string.IsNullOrEmpty(OnlineSettings.graphHost)) return;
        bool newInstall = !PlayerPrefs.HasKey(INSTALLED_KEY);
        requestAdvertisingId((advertisingId, trackingEnabled, _) =>
        {
            // The answer may come later than the call, so the host is checked inside the callback;
            // with no live host, nothing is posted.
            if (AppHost.current is { } app && app)
                app.StartCoroutine(instance.OnLaunchReportToFacebook(appId, newInstall, advertisingId, trackingEnabled));
        });
    }

    /// <summary>
    /// The install post, when due, finishes before the activation is posted, and its failure does
    /// not hold the activation back.
    /// </summary>
    public IEnumerator OnLaunchReportToFacebook(string appid, bool newInstall, string advertisingId, bool trackingEnabled)
    {
        string address = OnlineSettings.graphHost + "/" + Uri.EscapeDataString(appid) + "/activities";
        if (newInstall)
        {
            var install = new List<KeyValuePair<string, string>>();
            FillFacebookTrackingData(install, advertisingId, trackingEnabled);
            install.Add(new("event", "MOBILE_APP_INSTALL"));
            var sent = Post(address, install);
            while (sent is { isDispatched: false }) yield return null;
            // An error status still means the service heard of the install.
            if (sent is not null && sent.failure is TarvexHttpFailure.None or TarvexHttpFailure.Status)
            {
                // Any failure other than Status, or a null request, skips this, so the next launch
                // counts as a new install and reports it again.
                PlayerPrefs.SetInt(INSTALLED_KEY, 1);
                PlayerPrefs.Save();
            }
        }

        var activation = new List<KeyValuePair<string, string>>();
        FillFacebookTrackingData(activation, advertisingId, trackingEnabled);
        activation.Add(new("event", "CUSTOM_APP_EVENTS"));
        int logTime = (int)new DateTimeOffset(WallClock.utcNow).ToUnixTimeSeconds();
        // The form value is itself JSON text: a logTime of 1700000000 gives
        // [{"_eventName":"fb_mobile_activate_app","_logTime":1700000000}].
        activation.Add(new("custom_events", "[{\"_eventName\":\"fb_mobile_activate_app\",\"_logTime\":" + logTime.ToString(CultureInfo.InvariantCulture) + "}]"));
        var activated = Post(address, activation);
        while (activated is { isDispatched: false }) yield return null;
    }

    public void FillFacebookTrackingData(List<KeyValuePair<string, string>> form, string advertisingId, bool trackingEnabled)
    {
        // With tracking off the id field is left out altogether, while the flag below is still
        // sent as "0".
        if (trackingEnabled) form.Add(new("advertiser_id", advertisingId));
        form.Add(new("advertiser_tracking_enabled", trackingEnabled ? "1" : "0"));
        form.Add(new("application_tracking_enabled", "1"));
        form.Add(new("bundle_id", Application.identifier));
        form.Add(new("bundle_version", Application.version));
        form.Add(new("bundle_short_version", Application.version));
    }

    public const string DeeplinkCommand = "facebook";

    /// <summary>The command only looks for a "token" argument and takes no action either way.</summary>
    public static void RegisterDeeplinkHandlers() =>
        DeepLinks.RegisterDeeplinkHandler(DeeplinkCommand, static (path, arguments) =>
        {
            bool hasToken = arguments?.ContainsKey("token") ?? false;
            _ = hasToken;
        });

    public void LoadFacebookAvatar(string url, Image destinationImage)
    {
        if (AppHost.current is { } app && app) app.StartCoroutine(LoadAvatar(url, destinationImage));
    }

    private static IEnumerator LoadAvatar(string url, Image destinationImage)
    {
        var http = TarvexHttp.Request("GET", url, new Dictionary<string, string>());
        while (http is { isDispatched: false }) yield return null;
        // A null request, a failed one or one without bytes ends here and leaves the destination
        // image as it was.
        if (http is not { failure: TarvexHttpFailure.None, bytes: { } bytes }) yield break;
        var texture = new Texture2D(2, 2);
        // LoadImage replaces the 2 × 2 placeholder size, so the size test must come after it.
        if (!texture.LoadImage(bytes) || texture.width < AVATAR_SIZE || texture.height < AVATAR_SIZE) yield break;
        // The image object may have been destroyed while the download ran.
        if (!destinationImage) yield break;
        // Takes a 50 × 50 region at the texture's origin without scaling, which is why smaller
        // pictures are refused above.
        destinationImage.sprite = Sprite.Create(texture, new Rect(0, 0, AVATAR_SIZE, AVATAR_SIZE), Vector2.Zero);
        destinationImage.gameObject.SetActive(true);
    }

    private static TarvexHttp? Post(string address, List<KeyValuePair<string, string>> form)
    {
        // Keys and values are escaped before joining, so an "&" or "=" inside a value cannot split
        // the form; the JSON's opening "[{" becomes "%5B%7B".
        string body = string.Join("&", form.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        return TarvexHttp.Request("POST", address, Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded");
    }

    static Facebook() => ProcessState.Register(typeof(Facebook), ResetState);

    internal static void ResetState()
    {
        _instance = null;
        // Restores the default answer as well, since a replaced delegate would otherwise outlive
        // the reset.
        requestAdvertisingId = static answer => answer("", false, null);
    }
}
