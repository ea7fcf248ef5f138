/*
 * Checks what the static Analytics calls send out. Game events go to GoogleAnalyticsClient and
 * AppsFlyerClient, whose recorded lists the tests read back, while structured events are caught in
 * `dropped` through structuredEventDropped. The constructor resets shared state, hooks that event
 * and ties the clock to `now`, which the screen-time test moves by hand. The last test covers the
 * setup that starts the attribution client.
 */
using System.Globalization;
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Online.Http;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class AnalyticsTests : IDisposable
{
    private DateTime now = new(2023, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    private readonly List<(string name, Analytics.KVP[] pairs)> dropped = [];

    public AnalyticsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        SaveRecordProducts.Connect();
        TestClock.Use(() => now);
        Analytics.structuredEventDropped += (name, pairs) => dropped.Add((name, pairs));
        // The hits live in a static list, and the tests expect exactly one or none, so earlier
        // ones must go.
        GoogleAnalyticsClient.ClearRecorded();
    }

    public void Dispose()
    {
        ProcessState.Reset();
        GoogleAnalyticsClient.ClearRecorded();
    }

    /// <summary>
    /// Reads the newest event, so events recorded earlier do not disturb a check; it throws if
    /// nothing has been recorded.
    /// </summary>
    private static AppsFlyerClient.RichEvent lastRich => AppsFlyerClient.recorded[^1];

    /// <summary>
    /// Joins the pairs in the order they were recorded, so an expected string fixes their order as
    /// well as their content.
    /// </summary>
    private static string Values(AppsFlyerClient.RichEvent e) => string.Join(",", e.values.Select(v => v.Key + "=" + v.Value));

    /// <summary>
    /// Each row holds a label, the call to make, the hit as category/action/label, and the
    /// attribution event as name:key=value pairs. The calls are stored as delegates, so they run
    /// inside the test, after the constructor's resets, and not while the rows are being built.
    /// </summary>
    public static TheoryData<string, Action, string, string> gameEvents => new()
    {
        { "vehicle", () => Analytics.VehicleSelected(1), "Vehicle/Selected/v.hatchback", "VehicleSelected:vehicleId=v.hatchback" },
        { "costume", () => Analytics.CostumeSelected(1), "Costume/Selected/qz.zeela.default", "CostumeSelected:costumeId=qz.zeela.default" },
        { "coins", () => Analytics.CoinsForProductEvent("Purchased", "v.hatchback"), "CoinsForProduct/Purchased/v.hatchback", "CoinsForProduct:product=v.hatchback,action=Purchased" },
        { "quit", () => Analytics.GameQuit(false), "Game/Quit/", "Game:Quit=" },
        { "quit ghost", () => Analytics.GameQuit(true), "Game/QuitGhost/", "Game:QuitGhost=" },
        { "present", () => Analytics.PresentCollected(250), "Present/Collected/Coins_250", "Present:Collected=Coins_250" },
        { "trial by advert", () => Analytics.FreeTrial(0, true, true), "Trial/Advert/v.rustbucket", "Trial:AdSupported=true,Accepted=true,vehicleId=v.rustbucket" },
        { "trial declined", () => Analytics.FreeTrial(0, false, false), "Trial/Passed/v.rustbucket", "Trial:AdSupported=false,Passed=true,vehicleId=v.rustbucket" },
        { "trial accepted", () => Analytics.FreeTrial(0, true, false), "Trial/Accepted/v.rustbucket", "Trial:AdSupported=false,Accepted=true,vehicleId=v.rustbucket" },
        { "game over", () => Analytics.GameOver(1234.5f, false), "Game/GameOver/1200m", "Game:GameOver=1200m" },
        { "game over ghost", () => Analytics.GameOver(50f, true), "Game/GameOverGhost/0000m", "Game:GameOverGhost=0000m" },
        { "replay", Analytics.GameReplay, "Game/Replay/", "Game:Replay=" },
        { "prize", () => Analytics.PrizeAwarded(1, true), "Prize/Repeat/v.hatchback", "Prize:wasAvailable=Repeat,vehicleId=v.hatchback" },
        { "prize costume", () => Analytics.PrizeCostumeAwarded(0, false), "PrizeCostume/New/qz.brob.default", "PrizeCostume:wasAvailable=New,costumeId=qz.brob.default" },
    };

    [Theory]
    [MemberData(nameof(gameEvents))]
    public void Game_event_goes_to_both_sinks(string what, Action report, string analytics, string attribution)
    {
        // Hits are recorded only while this component exists; the next test shows the same kind of
        // call without it.
        var client = new GameObject("GA").AddComponent<GoogleAnalyticsClient>();
        report();
        var hit = Assert.Single(GoogleAnalyticsClient.recorded);
        Assert.Equal(analytics, hit.category + "/" + hit.action + "/" + hit.label);
        Assert.Equal(0, hit.value);
        Assert.Equal(attribution, lastRich.name + ":" + Values(lastRich));
        EngineObject.DestroyImmediate(client.gameObject);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Without_the_analytics_object_only_attribution_hears()
    {
        Analytics.VehicleSelected(0);
        Assert.Empty(GoogleAnalyticsClient.recorded);
        Assert.Equal("VehicleSelected", lastRich.name);
        Assert.Equal("v.rustbucket", lastRich["vehicleId"]);
    }

    /// <summary>
    /// Distances are cut down to the hundred below and padded to four digits: 1234.5 gives 1200m
    /// and 50 gives 0000m. Longer numbers keep all their digits, as 98700m shows.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, "1200m")]
    [InlineData(50f, "0000m")]
    [InlineData(0f, "0000m")]
    [InlineData(98765f, "98700m")]
    public void Distance_bucket(float travelled, string bucket) => Assert.Equal(bucket, Analytics.DistanceBucket(travelled));

    [Fact]
    public void Purchase_revenue_keeps_its_decimal_point_under_a_decimal_comma_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 4,99, so a price formatted with the current culture would
        // fail the check below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Analytics.Transaction("pack1", 4.99m, "EUR", "", "");
        }
        finally
        {
            // Restored even when the call throws, so that later code on this thread does not run
            // under the German culture.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal("af_purchase", lastRich.name);
        Assert.Equal("af_currency=EUR,af_revenue=4.99,af_quantity=1,af_content_id=pack1", Values(lastRich));
    }

    [Fact]
    public void Screen_time_skips_short_visits_and_subtracts_pauses()
    {
        Analytics.OpenScreen("A");
        now = now.AddSeconds(0.2);
        // A visit of 0.2 s is too short to report, and A stays the screen being timed. That is why
        // the next call, also for B, reports A with one whole second.
        Analytics.OpenScreen("B");
        Assert.Empty(dropped);
        now = now.AddSeconds(1);
        Analytics.OpenScreen("B");
        var screen = Assert.Single(dropped);
        Assert.Equal("Screen", screen.name);
        Assert.Equal("name=A,timeSpent=1,previous=nil,next=B", string.Join(",", screen.pairs.Select(p => p.key + "=" + p.GetString())));
        Assert.Equal(Analytics.KVP.Type.INTEGER, screen.pairs[1].type);

        // B is timed now; a 10 s pause inside a 12 s span counts 2 s.
        GameManager.onApplicationPause!(true);
        now = now.AddSeconds(10);
        GameManager.onApplicationPause!(false);
        now = now.AddSeconds(2);
        Analytics.OpenScreen("C");
        Assert.Equal(2, dropped[^1].pairs[1].GetInt());
        // Index 2 is the previous screen. It was nil in the first report and is A now that A's
        // visit has been reported.
        Assert.Equal("A", dropped[^1].pairs[2].GetString());
    }

    [Fact]
    public void Structured_pairs_carry_their_type_tags()
    {
        Analytics.RaceGhost();
        Analytics.PopupOfferDismissed("o", "l", false, 3, 2);
        Assert.Equal(Analytics.KVP.Type.BOOLEAN, dropped[0].pairs[0].type);
        Assert.True(dropped[0].pairs[0].GetBool());
        // The false argument turns into "declined", and offer_and_result joins the offer and that
        // result with two underscores. GetString also renders the integer pairs as text.
        Assert.Equal("result=declined,label=l,offer=o,timeInSeconds=3,offer_and_result=o__declined,template=2",
            string.Join(",", dropped[1].pairs.Select(p => p.key + "=" + p.GetString())));
        // Indexes 3 and 5 are timeInSeconds and template, which must keep their integer tags
        // although they print as text above.
        Assert.Equal(new KVPTypes(Analytics.KVP.Type.INTEGER, Analytics.KVP.Type.INTEGER), new KVPTypes(dropped[1].pairs[3].type, dropped[1].pairs[5].type));
    }

    /// <summary>
    /// A record struct compares by value, so two tags can be checked in one assertion.
    /// </summary>
    private readonly record struct KVPTypes(Analytics.KVP.Type a, Analytics.KVP.Type b);

    [Fact]
    public void Setup_hands_the_key_to_the_client_only()
    {
        // Adding the component is enough to run the setup: the attribution client is started and
        // TarvexAppsFlyer ends up on the same game object.
        var global = new GameObject(VelkinGlobal.ObjectName).AddComponent<VelkinGlobal>();
        Assert.True(AppsFlyerClient.hasDevKey && AppsFlyerClient.started);
        Assert.Equal(Application.identifier, AppsFlyerClient.appId);
        Assert.Equal("Global", AppsFlyerClient.conversionDataTarget);
        Assert.Same(global.gameObject, TarvexAppsFlyer.instance!.gameObject);
        // The key is for starting the client and must not turn up as a value in any recorded
        // event.
        Assert.DoesNotContain(AppsFlyerClient.recorded, e => e.values.Any(v => v.Value == OnlineSettings.attributionDevKey));
        EngineObject.DestroyImmediate(global.gameObject);
    }
}
