/*
 * Runs Facebook launch reporting against a local HTTPS server, then checks the facebook deep link
 * and the fixed answers of the cloud save and crash report classes. The constructor points the
 * graph host at the server and PlayerPrefs at a temporary path. OnLaunch starts routines that move
 * on only as frames are run, so the tests pump Runtime.Frame until OnlineRoutines is empty. An
 * installed flag in PlayerPrefs decides whether a launch also reports the install.
 */
using System.Text;
using Velkin.Game.App;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

public sealed class FacebookTests : OnlineTestBase
{
    private readonly TestHttpsServer server = new();
    private readonly string prefs;

    public FacebookTests()
    {
        Runtime.Reset();
        prefs = Path.Combine(temp, "prefs");
        PlayerPrefs.Configure(prefs);
        // Must follow Configure, since it empties whichever store is current.
        PlayerPrefs.DeleteAll();
        OnlineSettings.graphHost = server.baseUri;
        new GameObject("Global").AddComponent<Global>();
    }

    public override void Dispose()
    {
        server.Dispose();
        // The preferences are deleted while the temporary path is still set; after Configure(null)
        // the call would act on a different store.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Configure(null);
        Runtime.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Splits on the raw &amp; and = before unescaping, so escaped ones inside a value, such as
    /// %3D, survive. A repeated key makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Form(RecordedRequest request) =>
        Encoding.UTF8.GetString(request.body).Split('&').Select(p => p.Split('='))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p[1]));

    /// <summary>
    /// The count covers all activity requests since the server started and not just this launch,
    /// which is why the second launch below waits for 3 and not 1.
    /// </summary>
    private void Launch(int expectedRequests)
    {
        Facebook.OnLaunch("4242");
        Assert.True(Frames.Until(() =>
        {
            Runtime.Frame(1f / 60f);
            return server.Count("/4242/activities") >= expectedRequests && OnlineRoutines.Count == 0;
        }));
        Runtime.Frame(1f / 60f);
    }

    [Fact]
    public void First_launch_reports_the_install_then_the_activation_and_later_launches_only_activate()
    {
        // Even a refusal counts as reaching the service: after a 400 the install is marked as sent
        // and the next launch reports only the activation.
        server.Route("/4242/activities", Reply.Status(400));
        Launch(2);
        var install = Form(server.requests[0]);
        Assert.Equal("MOBILE_APP_INSTALL", install["event"]);
        Assert.False(install.ContainsKey("advertiser_id"));
        Assert.Equal("0", install["advertiser_tracking_enabled"]);
        // The names are compared in sequence, so the order of the form fields is fixed too.
        Assert.Equal(["advertiser_tracking_enabled", "application_tracking_enabled", "bundle_id", "bundle_version", "bundle_short_version", "event"], install.Keys);
        var activation = Form(server.requests[1]);
        Assert.Equal("CUSTOM_APP_EVENTS", activation["event"]);
        Assert.Matches("""^\[\{"_eventName":"fb_mobile_activate_app","_logTime":\d+\}\]$""", activation["custom_events"]);
        Assert.Equal(1, PlayerPrefs.GetInt(Facebook.INSTALLED_KEY));

        // Answers the request for an advertising id at once, which adds advertiser_id to the form
        // and turns the tracking field from 0 to 1.
        Facebook.requestAdvertisingId = answer => answer("ad-123", true, null);
        Launch(3);
        var later = Form(server.requests[2]);
        Assert.Equal("CUSTOM_APP_EVENTS", later["event"]);
        Assert.Equal("ad-123", later["advertiser_id"]);
        Assert.Equal("1", later["advertiser_tracking_enabled"]);
    }

    [Fact]
    public void Install_that_never_reaches_the_service_is_sent_again_next_launch()
    {
        // Nothing is expected to listen on this port, so the connection fails without any answer
        // and the installed flag must stay unset for the next launch to try again.
        OnlineSettings.graphHost = "https://127.0.0.1:1";
        Facebook.OnLaunch("4242");
        Assert.True(Frames.Until(() =>
        {
            Runtime.Frame(1f / 60f);
            return OnlineRoutines.Count == 0;
        }));
        Runtime.Frame(1f / 60f);
        Assert.False(PlayerPrefs.HasKey(Facebook.INSTALLED_KEY));
    }

    [Fact]
    public void Without_a_graph_host_nothing_is_sent()
    {
        OnlineSettings.graphHost = "";
        Facebook.OnLaunch("4242");
        Runtime.Frame(1f / 60f);
        Assert.Empty(server.requests);
    }

    [Fact]
    public void Facebook_link_with_a_token_does_nothing()
    {
        Facebook.RegisterDeeplinkHandlers();
        DeepLinks.ExecuteDeeplink("facebook", "", new Dictionary<string, string> { ["token"] = "x" });
        DeepLinks.ExecuteDeeplink("facebook", "", null);
        Assert.Empty(server.requests);
    }

    [Fact]
    public void Cloud_save_and_crash_reports_fix_their_results()
    {
        TarvexCloudSave.ResetState();
        // Handlers are refused until Create has run, and after that each name is accepted only
        // once.
        Assert.False(TarvexCloudSave.AddFileHandler("a", _ => { }));
        TarvexCloudSave.Create();
        Assert.True(TarvexCloudSave.active);
        Assert.Empty(TarvexCloudSave.fileLoaders!);
        Assert.True(TarvexCloudSave.AddFileHandler("a", _ => { }));
        Assert.False(TarvexCloudSave.AddFileHandler("a", _ => { }));
        // These report success even for a file that has no handler.
        Assert.True(TarvexCloudSave.SaveFile("never", [1]) && TarvexCloudSave.DeleteFile("never") && TarvexCloudSave.ResolveFile("never", []));
        Assert.True(GameCenter_GPGSManager.hasSignInListeners);
        TarvexCrashlytics.Create();
        Assert.Same(Global.instance!.gameObject, TarvexCrashlytics.instance!.gameObject);
        var init = TarvexCrashlytics.InitSystem();
        // The routine yields exactly once and then ends.
        Assert.True(init.MoveNext());
        Assert.False(init.MoveNext());
        TarvexCloudSave.ResetState();
        GameCenter_GPGSManager.ResetState();
    }
}
