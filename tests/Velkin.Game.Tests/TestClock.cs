using Velkin.Game.Base;

namespace Velkin.Game.Tests;

/// <summary>A wall clock that reads a test's own time (in UTC, or in the given zone's local time).</summary>
internal sealed class TestClock : TimeProvider
{
    private readonly Func<DateTime> now;
    private readonly TimeZoneInfo zone;

    public TestClock(Func<DateTime> now, TimeZoneInfo? zone = null)
    {
        this.now = now;
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(now(), DateTimeKind.Utc));

    /// <summary>Puts a test clock behind the game's wall clock.</summary>
    public static void Use(Func<DateTime> now, TimeZoneInfo? zone = null) => WallClock.provider = new TestClock(now, zone);

    /// <summary>Gives the game back the system clock.</summary>
    public static void Reset() => WallClock.Reset();
}
