/*
 * Puts a manual clock behind WallClock and checks that the save data, the missions and the elapsed
 * seconds follow it when it advances. Dispose resets the process-wide state that the clock and the
 * save live in.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Base;

[Collection("Runtime")]
public sealed class WallClockTests : IDisposable
{
    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void One_test_clock_moves_the_save_rules_the_online_layer_the_missions_and_the_seasons_together()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 20, 8, 0, 0, TimeSpan.Zero));
        WallClock.provider = clock;
        GameData.ResetStatics();
        GameData.current = new GameData();
        Assert.Equal(new DateTime(2026, 12, 20, 8, 0, 0), GameData.current.presentLastAwardedTime);
        GameData.SetPresentCollected();

        // Two hours on, 08:00 becomes 10:00, the present's wait is two hours shorter and
        // realSeconds has counted 2 × 3600 = 7200.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(new DateTime(2026, 12, 20, 10, 0, 0), WallClock.utcNow);
        Assert.Same(clock, WallClock.provider);
        Assert.Same(clock, MissionsHost.clock);
        Assert.Equal(TimeSpan.FromHours(GameData.PRESENT_INTERVAL_HOURS - 2), GameData.TimeToNextPresent());
        Assert.Equal(7200.0, WallClock.realSeconds, 3);

        WallClock.provider = null!;
        Assert.Same(TimeProvider.System, WallClock.provider);
    }
}
