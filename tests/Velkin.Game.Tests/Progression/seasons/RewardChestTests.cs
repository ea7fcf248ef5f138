/*
 * Checks reward chests and their manager: countdown timing, the order of events, and the binary
 * record that Save writes and Load reads back. The constructor puts the clock under the test's
 * control, sets opening times and logs manager and chest events into one list, so tests can assert
 * order across both sources. Tests move time by reassigning the clock field, then look at the
 * chest or the log. The record tests save, call ResetStatics to drop the manager, and load into
 * the next instance, with the bytes whole or damaged.
 */
using Velkin.Game.Base;
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Progression;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// manager, its events and the opening-time functions are static.
/// </summary>
[Collection("Runtime")]
public sealed class RewardChestTests : IDisposable
{
    private DateTime now = new(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private readonly List<string> events = [];

    public RewardChestTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // The lambda reads the field on each call, so assigning a new value to it moves the clock
        // for chests that already exist.
        TestClock.Use(() => now);
        // A tier chest takes as many hours as its tier number, so tier 4 opens after four hours.
        RewardChest.TierChestOpenTimeFunc = tier => TimeSpan.FromHours(tier);
        RewardChest.DailyChestOpenTimeFunc = () => TimeSpan.FromHours(24);
        RewardChestManager.onChestAdded += c => events.Add("added " + c.tier);
        RewardChestManager.onChestRemoved += c => events.Add("removed " + c.tier);
        RewardChest.onConsume += () => events.Add("consumed");
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    /// <summary>
    /// A property and not a stored reference, because ResetStatics replaces the instance in the
    /// middle of some tests.
    /// </summary>
    private static RewardChestManager manager => RewardChestManager.instance;

    /// <summary>
    /// The format is total hours, then two-digit minutes and seconds: 25 hours stays 25 and does
    /// not roll into a day, and an opening time five seconds past clamps to zero.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "1:02.03")]
    [InlineData(25, 0, 0, "25:00.00")]
    [InlineData(0, 0, -5, "0:00.00")]
    public void Time_to_unlock_shows_total_hours_and_never_goes_below_zero(int h, int m, int s, string expected)
    {
        var chest = new RewardChest(1, now + new TimeSpan(h, m, s), RewardChest.Status.CountingDown);
        Assert.Equal(expected, chest.GetStringTimeToUnlock());
    }

    [Fact]
    public void Countdown_runs_from_one_to_below_zero_and_consuming_a_tier_chest_removes_it()
    {
        Assert.True(manager.dailyChest.isReady);
        Assert.True(manager.dailyChest.isDaily);

        var chest = new RewardChest(4);
        manager.AddChest(chest);
        Assert.Equal(1, manager.GetUntimedChestsCount());
        chest.StartCountdown();
        Assert.Equal(RewardChest.Status.CountingDown, chest.status);
        Assert.Equal(0, manager.GetUntimedChestsCount());
        // Progress is the share of time still left, so it starts at 1 and falls. Two of four hours
        // gives 0.5, and one second past the end gives about -0.00007, since the value is not
        // clamped.
        Assert.Equal(1f, chest.GetProgressionNormalized());
        now = now.AddHours(2);
        Assert.Equal(0.5f, chest.GetProgressionNormalized(), 3);
        Assert.False(chest.isReady);
        now = now.AddHours(2).AddSeconds(1);
        Assert.True(chest.isReady);
        Assert.True(chest.GetProgressionNormalized() < 0);

        chest.Consume();
        Assert.Empty(manager.chests);
        // One shared log shows that the manager removes the chest before the consume event fires.
        Assert.Equal(["added 4", "removed 4", "consumed"], events);
    }

    [Fact]
    public void Consuming_the_daily_chest_re_arms_it()
    {
        manager.dailyChest.Consume();
        Assert.Equal(now.AddHours(24), manager.dailyChest.openDate);
        Assert.False(manager.dailyChest.isReady);
        // No removal event appears, because the daily chest stays with the manager and only gets a
        // new opening time.
        Assert.Equal(["consumed"], events);
    }

    [Fact]
    public void Record_round_trips_in_order()
    {
        manager.dailyChest.StartCountdown();
        manager.AddChest(new RewardChest(2, now.AddMinutes(5), RewardChest.Status.CountingDown));
        manager.AddChest(new RewardChest(7));
        var bytes = Write();
        // The daily record takes 16 bytes, the chest count 4 and each tier chest 16, so 16 + 4 + 2
        // × 16 = 52.
        Assert.Equal(52, bytes.Length);

        RewardChestManager.ResetStatics();
        events.Clear();
        // ResetStatics drops the handlers added in the constructor, so this one has to be added
        // again. Were the old handler still attached, each chest would be logged twice.
        RewardChestManager.onChestAdded += c => events.Add("added " + c.tier);
        Assert.True(manager.Load(new BinaryReader(new MemoryStream(bytes)), 0, 0));
        Assert.Equal(["added 2", "added 7"], events);
        Assert.Equal(now.AddHours(24), manager.dailyChest.openDate);
        Assert.Equal(RewardChest.Status.CountingDown, manager.dailyChest.status);
        Assert.Equal(now.AddMinutes(5), manager.chests[0].openDate);
        Assert.Equal(RewardChest.Status.New, manager.chests[1].status);
    }

    /// <summary>
    /// Offsets follow the record layout: the daily status is at 12, the count at 16 and the first
    /// tier chest's ticks at 24. The last number is how many tier chests survive. Only the
    /// oversized count leaves one, since the single real chest reads whole before the data runs
    /// out.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> badBlocks => new()
    {
        { "empty", _ => [], 0 },
        { "daily record cut", b => b[..10], 0 },
        { "count cut", b => b[..18], 0 },
        { "tier record cut", b => b[..30], 0 },
        { "status out of range", b => Patch(b, 12, BitConverter.GetBytes(9)), 0 },
        { "ticks past the calendar", b => Patch(b, 24, BitConverter.GetBytes(long.MaxValue)), 0 },
        { "negative count", b => Patch(b, 16, BitConverter.GetBytes(-1)), 0 },
        { "count beyond the data", b => Patch(b, 16, BitConverter.GetBytes(1_000_000)), 1 },
    };

    [Theory]
    [MemberData(nameof(badBlocks))]
    public void Damaged_record_loads_as_no_chest_and_says_so(string what, Func<byte[], byte[]> damage, int intact)
    {
        manager.AddChest(new RewardChest(3, now, RewardChest.Status.ReadyToOpen));
        var bytes = damage(Write());
        RewardChestManager.ResetStatics();
        Assert.False(manager.Load(new BinaryReader(new MemoryStream(bytes)), 0, 0), what);
        Assert.Equal(intact, manager.chests.Count);
        // Even when its own record is cut or invalid, the daily chest still exists after a failed
        // load.
        Assert.NotNull(manager.dailyChest);
    }

    private static byte[] Patch(byte[] block, int at, byte[] value)
    {
        // Works on a copy and overwrites bytes in place, so the length and the later offsets stay
        // the same.
        var copy = (byte[])block.Clone();
        value.CopyTo(copy, at);
        return copy;
    }

    private static byte[] Write()
    {
        var stream = new MemoryStream();
        manager.Save(new BinaryWriter(stream));
        return stream.ToArray();
    }
}
