using Velkin.Game.Core;
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class RewardChestTests : IDisposable
{
    private DateTime now = new(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private readonly List<string> events = [];

    public RewardChestTests()
    {
        Runtime.Reset();
        GameData.ResetStatics();
        TestClock.Use(() => now);
        RewardChest.ResetStatics();
        RewardChestManager.ResetStatics();
        RewardChest.TierChestOpenTimeFunc = tier => TimeSpan.FromHours(tier);
        RewardChest.DailyChestOpenTimeFunc = () => TimeSpan.FromHours(24);
        RewardChestManager.onChestAdded += c => events.Add("added " + c.tier);
        RewardChestManager.onChestRemoved += c => events.Add("removed " + c.tier);
        RewardChest.onConsume += () => events.Add("consumed");
    }

    public void Dispose()
    {
        TestClock.Reset();
        RewardChest.ResetStatics();
        RewardChestManager.ResetStatics();
        GameData.ResetStatics();
    }

    private static RewardChestManager Manager => RewardChestManager.instance;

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
        Assert.True(Manager.dailyChest.isReady);
        Assert.True(Manager.dailyChest.isDaily);

        var chest = new RewardChest(4);
        Manager.AddChest(chest);
        Assert.Equal(1, Manager.GetUntimedChestsCount());
        chest.StartCountdown();
        Assert.Equal(RewardChest.Status.CountingDown, chest.status);
        Assert.Equal(0, Manager.GetUntimedChestsCount());
        Assert.Equal(1f, chest.GetProgressionNormalized());
        now = now.AddHours(2);
        Assert.Equal(0.5f, chest.GetProgressionNormalized(), 3);
        Assert.False(chest.isReady);
        now = now.AddHours(2).AddSeconds(1);
        Assert.True(chest.isReady);
        Assert.True(chest.GetProgressionNormalized() < 0);

        chest.Consume();
        Assert.Empty(Manager.chests);
        Assert.Equal(["added 4", "removed 4", "consumed"], events);
    }

    [Fact]
    public void Consuming_the_daily_chest_re_arms_it()
    {
        Manager.dailyChest.Consume();
        Assert.Equal(now.AddHours(24), Manager.dailyChest.openDate);
        Assert.False(Manager.dailyChest.isReady);
        Assert.Equal(["consumed"], events);
    }

    [Fact]
    public void Record_round_trips_in_order()
    {
        Manager.dailyChest.StartCountdown();
        Manager.AddChest(new RewardChest(2, now.AddMinutes(5), RewardChest.Status.CountingDown));
        Manager.AddChest(new RewardChest(7));
        var bytes = Write();
        Assert.Equal(52, bytes.Length);

        RewardChestManager.ResetStatics();
        events.Clear();
        RewardChestManager.onChestAdded += c => events.Add("added " + c.tier);
        Assert.True(Manager.Load(new BinaryReader(new MemoryStream(bytes)), 0, 0));
        Assert.Equal(["added 2", "added 7"], events);
        Assert.Equal(now.AddHours(24), Manager.dailyChest.openDate);
        Assert.Equal(RewardChest.Status.CountingDown, Manager.dailyChest.status);
        Assert.Equal(now.AddMinutes(5), Manager.chests[0].openDate);
        Assert.Equal(RewardChest.Status.New, Manager.chests[1].status);
    }

    public static TheoryData<string, Func<byte[], byte[]>, int> BadBlocks => new()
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
    [MemberData(nameof(BadBlocks))]
    public void Damaged_record_loads_as_no_chest_and_says_so(string what, Func<byte[], byte[]> damage, int intact)
    {
        Manager.AddChest(new RewardChest(3, now, RewardChest.Status.ReadyToOpen));
        var bytes = damage(Write());
        RewardChestManager.ResetStatics();
        Assert.False(Manager.Load(new BinaryReader(new MemoryStream(bytes)), 0, 0), what);
        Assert.Equal(intact, Manager.chests.Count);
        Assert.NotNull(Manager.dailyChest);
    }

    private static byte[] Patch(byte[] block, int at, byte[] value)
    {
        var copy = (byte[])block.Clone();
        value.CopyTo(copy, at);
        return copy;
    }

    private static byte[] Write()
    {
        var stream = new MemoryStream();
        Manager.Save(new BinaryWriter(stream));
        return stream.ToArray();
    }
}
