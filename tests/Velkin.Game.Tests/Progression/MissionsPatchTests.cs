/*
 * Checks when a fetched configuration patch is accepted, when it takes effect and when the next
 * check falls due. Tests fill the fake source before creating the engine, because start-up runs
 * the check and the source answers within that call. An accepted patch waits in nextConfig until a
 * frame step moves it into config; patchContentExpires holds the time of the next check.
 */
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Progression;

public sealed class MissionsPatchTests : MissionsTestBase
{
    private const string Shipped = """{ "updated": "2025-01-01T00:00:00Z", "stats": ["old"] }""";

    /// <summary>
    /// Read anew on each use, so an expected time written after clock.Advance counts from the moved
    /// clock.
    /// </summary>
    private DateTime now => clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// The versions text goes in as raw JSON members and must end with a comma, because stats
    /// follows it.
    /// </summary>
    private static string Patch(string updated, string versions = "") =>
        $$"""{ "updated": "{{updated}}", {{versions}} "stats": ["new"] }""";

    [Fact]
    public void The_shipped_text_starts_one_check_and_a_newer_patch_waits_for_the_frame_step()
    {
        source.text = Patch("2025-02-01T00:00:00Z");
        source.expiry = now.AddHours(6);
        TestMissions engine = CreateEngine(Shipped);
        Assert.Equal(1, source.fetches);
        Assert.Equal(new[] { "old" }, MissionsSystem.shippedStats);
        Assert.NotNull(MissionsSystem.nextConfig);
        Assert.Equal(now.AddHours(6), MissionsSystem.patchContentExpires);
        Assert.False(MissionsSystem.patchExpired);

        clock.Advance(TimeSpan.FromSeconds(1));
        engine.Step();
        Assert.Equal(new[] { "new" }, MissionsSystem.config.stats_);
        Assert.Equal(new[] { "old" }, MissionsSystem.shippedStats);

        // Once the next-check time has passed the idle frame step checks again; the same text is not read again.
        clock.Advance(TimeSpan.FromHours(7));
        // An expiry one minute ahead is stretched: the next check is expected five minutes on.
        source.expiry = now.AddMinutes(1);
        MissionsSystem.ApplyStatMods();
        engine.Step();
        Assert.Equal(2, source.fetches);
        Assert.Null(MissionsSystem.nextConfig);
        Assert.Equal(now.AddMinutes(5), MissionsSystem.patchContentExpires);
    }

    /// <summary>
    /// The six-hour expiry counts only for an accepted patch; a refusal gives one hour. Both bounds
    /// are exclusive: app 1.5.0 fails a minimum of 1.5.0 and a maximum of 1.5.0 alike.
    /// </summary>
    [Theory]
    [InlineData("2025-01-01T00:00:00Z", "", "1.5.0")]                          // same stamp
    [InlineData("2024-12-31T00:00:00Z", "", "1.5.0")]                          // older
    [InlineData("2025-03-01T00:00:00Z", "\"minimum-version\": \"1.5.0\",", "1.5.0")]
    [InlineData("2025-03-01T00:00:00Z", "\"maximum-version\": \"1.5.0\",", "1.5.0")]
    [InlineData("2025-03-01T00:00:00Z", "\"minimum-version\": \"1.5\",", "1.4.9")]
    [InlineData("2025-03-01T00:00:00Z", "\"achSets\": [ 3 ],", "1.5.0")]        // malformed
    public void Patches_not_newer_or_not_for_this_version_are_refused_for_an_hour(string updated, string versions, string app)
    {
        appVersion = app;
        source.text = Patch(updated, versions);
        source.expiry = now.AddHours(6);
        CreateEngine(Shipped);
        Assert.Null(MissionsSystem.nextConfig);
        Assert.Equal(now.AddHours(1), MissionsSystem.patchContentExpires);
    }

    [Fact]
    public void A_version_strictly_between_the_bounds_takes_the_patch()
    {
        // 1.5 ranks above 1.4.9 and below 1.5.0, since a missing third part counts as lower than
        // 0.
        appVersion = "1.5";
        source.text = Patch("2025-03-01T00:00:00Z", "\"minimum-version\": \"1.4.9\", \"maximum-version\": \"1.5.0\",");
        CreateEngine(Shipped);
        Assert.NotNull(MissionsSystem.nextConfig);
        // No cache record for the address: look again in an hour.
        Assert.Equal(now.AddHours(1), MissionsSystem.patchContentExpires);
    }

    [Theory]
    [InlineData(null, "{}")]
    [InlineData("", "{}")]
    [InlineData("https://missions.test/m.json", null)]
    public void No_address_or_no_text_checks_again_in_an_hour(string? address, string? text)
    {
        source.address = address;
        source.text = text;
        CreateEngine(Shipped);
        Assert.False(MissionsSystem.patching);
        Assert.Equal(now.AddHours(1), MissionsSystem.patchContentExpires);
    }

    [Fact]
    public void Without_a_shipped_document_the_engine_runs_empty_and_checks_nothing()
    {
        // With no root the shipped text cannot be found, so the source is not asked even though it
        // has an address.
        MissionsHost.resourceRoot = () => null;
        CreateEngine("{}");
        Assert.Equal(0, source.fetches);
        Assert.Empty(MissionsSystem.config.achSets_);
        Assert.False(MissionsSystem.patchExpired);
        Assert.Equal("", user.rankId_);
    }

    [Fact]
    public void The_shipped_document_is_found_without_its_extension_too()
    {
        // Only the bare name answers, so finding the text proves a second lookup without .json;
        // when neither name is known the result is null, not an exception.
        MissionsHost.loadTextResource = path => path == Root + "/missions" ? Shipped : null;
        Assert.Equal(Shipped, MissionsSystem.LoadResourceJson("missions.json"));
        Assert.Null(MissionsSystem.LoadResourceJson("other.json"));
    }
}
