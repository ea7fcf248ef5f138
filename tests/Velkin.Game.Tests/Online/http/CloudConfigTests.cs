/*
 * Checks how CloudConfig verifies and reads signed text, how it fetches, keeps and refreshes the
 * current configuration, and how it judges version lists. TestSigner installs a public key for
 * verification and signs the bodies, and a manual clock makes entries expire without waiting.
 * CloudConfig, WallClock and the verification key are static state, so the constructor sets them
 * up for each test and Dispose undoes its part before the base cleans up.
 */
using Velkin.Game.Base;
using Velkin.Game.Online.Http;

namespace Velkin.Game.Tests.Online;

public sealed class CloudConfigTests : OnlineTestBase
{
    private readonly ManualClock clock = new();
    // Made after the base's reset, which forgets the verification key.
    private readonly TestSigner signer;

    public CloudConfigTests()
    {
        signer = new TestSigner();
        WallClock.provider = clock;
        // Replaces the static cache with one in this test's own folder, so no configuration from
        // another test can be served.
        CloudConfig.Reset(new DownloadCache(CloudConfig.DOWNLOAD_CACHE_NAME, temp, -1, true));
    }

    public override void Dispose()
    {
        CloudConfig.Reset();
        signer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fetches the current configuration and waits for the callback. The separate flag is needed
    /// because null is a possible answer and would look like no answer yet.
    /// </summary>
    private static CloudConfig? Current()
    {
        bool done = false;
        CloudConfig? result = null;
        CloudConfig.GetCurrent(config => (result, done) = (config, true));
        Assert.True(Frames.Until(() => done));
        return result;
    }

    /// <summary>
    /// Shows the reading rules by example. A uri that is a number is read as null, and
    /// updateRequired2 wins over updateRequired. The submit address contains the user_id
    /// placeholder and so requires a user id, while the fetch address does not.
    /// </summary>
    [Fact]
    public void A_verified_configuration_reads_its_keys_with_later_pairs_winning()
    {
        var config = new CloudConfig(TestSigner.Sign("""
            {"uri": 5, "updateRequired": "https://a.invalid/v1", "updateRequired2": "https://a.invalid/v2",
             "missionsConfig": "https://a.invalid/m", "replaySubmit": "https://a.invalid/old",
             "replaySubmit2": "https://a.invalid/up?u=${user_id}&n=${length}&h=${md5}", "replayFetch": "https://a.invalid/get/${replay_id}"}
            """));

        Assert.True(config.valid);
        Assert.Null(config.uri);
        Assert.Equal("https://a.invalid/v2", config.updateRequiredUri);
        Assert.Equal("https://a.invalid/m", config.missionsConfigUri);
        Assert.True(config.replaySubmitRequiresUserId);
        Assert.False(config.replayFetchRequiresUserId);
        // A null user id fills its place with nothing. The 16 digest bytes 0 to 15 appear as
        // base64 without the two padding characters, which leaves 22 characters.
        Assert.Equal("https://a.invalid/up?u=&n=1234&h=AAECAwQFBgcICQoLDA0ODw",
            config.GetReplaySubmitUri(null, 1234, Enumerable.Range(0, 16).Select(i => (byte)i).ToArray()));
        Assert.Equal("https://a.invalid/get/r9", config.GetReplayFetchUri(null, "r9"));
    }

    /// <summary>
    /// The first three cases fail on the signature: text changed after signing, a signature by
    /// another key, and none at all. The last is signed correctly but holds an array, so it is
    /// refused for its shape.
    /// </summary>
    [Theory]
    [InlineData("tampered")]
    [InlineData("other key")]
    [InlineData("unsigned")]
    [InlineData("not an object")]
    public void Text_that_does_not_verify_or_is_not_an_object_is_refused(string fault)
    {
        const string body = "{\"missionsConfig\":\"https://a.invalid/m\"}";
        string text = fault switch
        {
            "tampered" => TestSigner.Sign(body).Replace("/m\"", "/x\"", StringComparison.Ordinal),
            "other key" => TestSigner.Sign(body, withOtherKey: true),
            "unsigned" => body,
            _ => TestSigner.Sign("[1, 2]"),
        };

        var config = new CloudConfig(text);

        Assert.False(config.valid);
        Assert.Null(config.missionsConfigUri);
    }

    [Fact]
    public void The_configuration_is_served_from_memory_until_it_expires_then_refreshed_and_kept_offline()
    {
        var server = new TestHttpsServer();
        int served = 0;
        server.Route(CloudConfig.MAIN_PATH, request =>
        {
            served++;
            // A request that carries a validator gets a 304 without a body, so the text after the
            // first expiry has to come from the stored copy.
            if (request.Header("If-None-Match") != null)
                return Reply.Status(304, ("Cache-Control", "max-age=60"));
            return Reply.Text(TestSigner.Sign("{\"missionsConfig\":\"https://a.invalid/m1\"}"), "application/json",
                ("Cache-Control", "max-age=60"), ("ETag", "\"c1\""));
        });
        OnlineSettings.configEndpoint = server.baseUri;

        CloudConfig? first = Current();
        Assert.Equal("https://a.invalid/m1", first?.missionsConfigUri);
        // Within the 60 seconds the same instance is handed out and the server sees no second
        // request.
        Assert.Same(first, Current());
        Assert.Equal(1, served);

        // One second past max-age, which forces a revalidation; the 304 then starts a new period
        // of 60 seconds.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("https://a.invalid/m1", Current()?.missionsConfigUri);
        Assert.Equal(2, served);

        // With the server gone and the entry expired again, the refresh fails and the old
        // configuration still has to be served.
        server.Dispose();
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("https://a.invalid/m1", Current()?.missionsConfigUri);
        // Drops the configuration held in memory. The new cache opens the same folder, so the
        // answer now comes from disk.
        CloudConfig.Reset(new DownloadCache(CloudConfig.DOWNLOAD_CACHE_NAME, temp, -1, true));
        Assert.Equal("https://a.invalid/m1", Current()?.missionsConfigUri);
    }

    [Fact]
    public void A_badly_signed_refresh_keeps_the_previous_configuration()
    {
        using var server = new TestHttpsServer();
        int served = 0;
        // The first answer is signed with the accepted key and later ones with the other key. All
        // of them are plain 200 replies, so only the signature sets them apart.
        server.Route(CloudConfig.MAIN_PATH, _ => ++served == 1
            ? Reply.Text(TestSigner.Sign("{\"missionsConfig\":\"https://a.invalid/good\"}"), "text/plain", ("Cache-Control", "max-age=10"))
            : Reply.Text(TestSigner.Sign("{\"missionsConfig\":\"https://a.invalid/evil\"}", withOtherKey: true), "text/plain", ("Cache-Control", "max-age=10")));
        OnlineSettings.configEndpoint = server.baseUri;

        Assert.Equal("https://a.invalid/good", Current()?.missionsConfigUri);
        clock.Advance(TimeSpan.FromSeconds(11));

        Assert.Equal("https://a.invalid/good", Current()?.missionsConfigUri);
        // Two requests prove that the refresh was made and its answer refused, not that the old
        // entry was still fresh.
        Assert.Equal(2, served);
    }

    /// <summary>
    /// No list, or one of an unusable type such as 12, lets the version pass, while true demands an
    /// update. An array names the accepted versions, optionally with a platform in front. In an
    /// object, current wins over blacklisted, and a current list without our version demands an
    /// update. A whitelisted version may still be told to update, but one missing from that list is
    /// blacklisted.
    /// </summary>
    [Theory]
    [InlineData(null, "1.3", CloudConfig.VersionCheckResult.Valid)]
    [InlineData("true", "1.3", CloudConfig.VersionCheckResult.UpdateRequired)]
    [InlineData("[\"1.2\", \"Android 1.3\"]", "1.3", CloudConfig.VersionCheckResult.Valid)]
    [InlineData("[\"1.2\", \"Android 1.3\"]", "1.4", CloudConfig.VersionCheckResult.UpdateRequired)]
    [InlineData("{\"current\":[\"1.3\"],\"blacklisted\":[\"1.3\"]}", "1.3", CloudConfig.VersionCheckResult.Valid)]
    [InlineData("{\"blacklisted\":[\"1.3\"]}", "1.3", CloudConfig.VersionCheckResult.Blacklisted)]
    [InlineData("{\"current\":[\"2.0\"]}", "1.3", CloudConfig.VersionCheckResult.UpdateRequired)]
    [InlineData("{\"whitelisted\":[\"1.3\"]}", "1.3", CloudConfig.VersionCheckResult.UpdateRequired)]
    [InlineData("{\"whitelisted\":[\"1.2\"]}", "1.3", CloudConfig.VersionCheckResult.Blacklisted)]
    [InlineData("12", "1.3", CloudConfig.VersionCheckResult.Valid)]
    public void Version_lists_are_judged_against_our_version_and_platform(string? list, string version, CloudConfig.VersionCheckResult expected)
    {
        // These delegates are static, so the finally block has to restore them even when the
        // assertion fails.
        Func<string> originalVersion = OnlineHost.version, originalPlatform = OnlineHost.platform;
        OnlineHost.version = () => version;
        OnlineHost.platform = () => "Android";
        try
        {
            Assert.Equal(expected, CloudConfig.JudgeVersions(list));
        }
        finally
        {
            (OnlineHost.version, OnlineHost.platform) = (originalVersion, originalPlatform);
        }
    }
}
