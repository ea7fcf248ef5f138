using Velkin.Game.Base;

namespace Velkin.Game.Online;

/// <summary>
/// The clocks of the online layer, read off the game's one wall clock: real time for request time-outs
/// (game time scaling and pauses must not slow them) and the UTC wall clock for cache expiry.
/// </summary>
public static class OnlineClock
{
    /// <summary>The game's wall clock itself: setting it moves every clock of the game.</summary>
    public static TimeProvider provider
    {
        get => WallClock.provider;
        set => WallClock.provider = value;
    }

    public static DateTime UtcNow => WallClock.UtcNow;

    /// <summary>Seconds of real time from an arbitrary origin.</summary>
    public static double RealSeconds => WallClock.RealSeconds;

    /// <summary>The earliest representable date, in UTC; stands for "no date".</summary>
    public static readonly DateTime Earliest = WallClock.Earliest;
}
