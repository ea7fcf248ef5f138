/*
 * Checks how a server time becomes a clock difference, how that difference is stored and read
 * back, and which date headers are accepted. The constructor pins the clock to one instant, so an
 * offset in seconds is exactly the difference under test. A file in the temporary cache folder
 * carries the value from one checker to the next.
 */
using Velkin.Game.App;

namespace Velkin.Game.Tests.App;

[Collection("Runtime")]
public sealed class TimeCheckerTests : AppFixture
{
    private static readonly DateTime Now = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    public TimeCheckerTests() => TestClock.Use(static () => Now);

    private static TimeChecker MakeChecker()
    {
        // The component is added while its object is inactive, so its start-up waits for
        // SetActive(true).
        var go = new GameObject("Global");
        go.SetActive(false);
        var checker = go.AddComponent<TimeChecker>();
        go.SetActive(true);
        return checker;
    }

    [Theory]
    [InlineData(90, 0)]
    [InlineData(-90, 0)]
    [InlineData(180, 180)]
    [InlineData(-180, -180)]
    public void Differences_under_two_minutes_count_as_none_and_are_kept_across_launches(int offsetSeconds, int expectedSeconds)
    {
        var checker = MakeChecker();
        checker.ApplyServerTime(Now.AddSeconds(offsetSeconds));
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), TimeChecker.GetDifference());
        Assert.Equal(8, new FileInfo(Path.Combine(Application.temporaryCachePath, TimeChecker.FileName)).Length);

        // With the first checker destroyed the difference reads zero, so what the second one
        // reports must come from the file.
        EngineObject.DestroyImmediate(checker.gameObject);
        Assert.Equal(TimeSpan.Zero, TimeChecker.GetDifference());
        MakeChecker();
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), TimeChecker.GetDifference());
    }

    [Theory]
    [InlineData("Tue, 05 Mar 2024 12:03:00 GMT", true)]
    [InlineData("Tue, 5 Mar 2024 12:03:00 GMT", false)]
    [InlineData("2024-03-05T12:03:00Z", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Date_header_is_read_only_in_the_exact_pattern(string? header, bool readable)
    {
        var parsed = TimeChecker.ParseDate(header);
        Assert.Equal(readable, parsed is not null);
        if (parsed is { } t) Assert.Equal(new DateTime(2024, 3, 5, 12, 3, 0, DateTimeKind.Utc), t.ToUniversalTime());
    }

    [Fact]
    public void A_short_time_file_is_ignored()
    {
        Directory.CreateDirectory(Application.temporaryCachePath);
        // Three bytes, where a stored difference takes eight; they are written first, so the
        // checker finds them when it starts.
        File.WriteAllBytes(Path.Combine(Application.temporaryCachePath, TimeChecker.FileName), [1, 2, 3]);
        var checker = MakeChecker();
        Assert.False(checker.LoadData());
        Assert.Equal(TimeSpan.Zero, checker.cachedDifference);
    }
}
