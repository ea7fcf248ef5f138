/*
 * Exercises the season registry with made-up seasons whose actions only log their names. Init
 * registers a set of seasons, and each Update compares the clock with their windows and runs the
 * actions of those that open or close. A season whose start has completed leaves a PlayerPrefs key
 * under its own name, so every test works on a temporary preferences file. The tests cover
 * identifiers, duplicate names, the order of actions at a boundary and the merging of save
 * requests.
 */
using Velkin.Game.Base;
using Velkin.Game.Progression;
using Season = Velkin.Game.Progression.SeasonsBase.Season;

namespace Velkin.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class SeasonsBaseTests : IDisposable
{
    private DateTime now = new(2020, 6, 1);
    private readonly List<string> calls = [];
    /// <summary>
    /// A fresh GUID in the path keeps markers of one test from being read by another.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "velkin-seasonsbase-" + Guid.NewGuid().ToString("N") + ".prefs");

    public SeasonsBaseTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // Configure comes before DeleteAll, so that the deletion acts on the temporary store.
        PlayerPrefs.Configure(prefs);
        PlayerPrefs.DeleteAll();
        TestClock.Use(() => now);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        PlayerPrefs.DeleteAll();
        if (File.Exists(prefs)) File.Delete(prefs);
    }

    /// <summary>
    /// The start and end actions call done at once, so a change completes within the Update that
    /// began it. The optional inStart runs before done, while the season is still activating.
    /// </summary>
    private Season Make(string name, DateTime start, DateTime end, bool presents = false, Action? inStart = null) => new(
        name, start, end, presents,
        done => { calls.Add(name + ".start"); inStart?.Invoke(); done(); },
        done => { calls.Add(name + ".end"); done(); },
        () => calls.Add(name + ".setup"),
        () => calls.Add(name + ".teardown"));

    /// <summary>
    /// Pins exact values, because a change in hash, byte order or length would give the same season
    /// name a different identifier.
    /// </summary>
    [Theory]
    [InlineData("Christmas", 7617933327614785153L)]
    [InlineData("ChristmasGifts", -3661128188646896860L)]
    [InlineData("", 338333539836370388L)]
    public void Identifier_is_the_first_eight_bytes_of_the_name_md5_little_endian(string name, long expected) =>
        Assert.Equal(expected, Make(name, now, now).identifier);

    /// <summary>
    /// A failed Init changes nothing: the earlier season A is still found, and not even the first
    /// of the two B entries is registered.
    /// </summary>
    [Fact]
    public void Two_seasons_of_one_name_fail_and_keep_the_registry()
    {
        Assert.True(SeasonsBase.Init([Make("A", now, now)], null));
        Assert.False(SeasonsBase.Init([Make("B", now, now), Make("B", now, now)], null));
        Assert.NotNull(SeasonsBase.Get("A"));
        Assert.Null(SeasonsBase.Get("B"));
    }

    [Fact]
    public void Ending_season_is_torn_down_before_the_next_one_starts()
    {
        var boundary = new DateTime(2020, 7, 1);
        // Both ends of a window are exclusive. At the boundary itself Summer is still active and
        // Autumn is not; one tick later Summer has reached its end and Autumn has passed its
        // start, so one Update handles both.
        var summer = Make("Summer", new DateTime(2020, 5, 1), boundary.AddTicks(1));
        var autumn = Make("Autumn", boundary, new DateTime(2020, 9, 1), presents: true);
        // Autumn first in registry order: the deactivation pass still runs before it.
        Assert.True(SeasonsBase.Init([autumn, summer], null));

        now = boundary;
        SeasonsBase.Update();
        Assert.Equal(["Summer.setup", "Summer.start"], calls);
        Assert.True(PlayerPrefs.HasKey("Summer"));
        Assert.False(SeasonsBase.usingPresents);
        Assert.Equal(0, SeasonsBase.getPresentsSeasonIdentifier);

        calls.Clear();
        now = boundary.AddTicks(1);
        SeasonsBase.Update();
        Assert.Equal(["Summer.end", "Summer.teardown", "Autumn.setup", "Autumn.start"], calls);
        Assert.False(PlayerPrefs.HasKey("Summer"));
        Assert.True(SeasonsBase.usingPresents && SeasonsBase.isSeasonActive);
        Assert.Equal(autumn.identifier, SeasonsBase.getPresentsSeasonIdentifier);

        // Actions run only on a change, so another Update at the same time logs nothing.
        calls.Clear();
        SeasonsBase.Update();
        Assert.Empty(calls);
    }

    [Fact]
    public void Save_asked_by_season_actions_runs_once_at_the_end_of_that_update()
    {
        int saves = 0;
        // The assertion inside the action shows that SaveGame only records a request. Two requests
        // in one Update give one save, and the request is then cleared, so the next Update saves
        // nothing.
        var a = Make("A", now.AddDays(-1), now.AddDays(1), inStart: () => { SeasonsBase.SaveGame(); Assert.Equal(0, saves); });
        var b = Make("B", now.AddDays(-1), now.AddDays(1), inStart: SeasonsBase.SaveGame);
        Assert.True(SeasonsBase.Init([a, b], () => ++saves > 0));
        SeasonsBase.Update();
        Assert.Equal(1, saves);
        SeasonsBase.Update();
        Assert.Equal(1, saves);
    }
}
