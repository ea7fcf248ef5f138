namespace Velkin.Game.Online;

/// <summary>
/// The clocks of the online layer: real time for request time-outs (game time scaling and pauses
/// must not slow them) and the UTC wall clock for cache expiry. Tests swap in their own provider.
/// </summary>
public static class OnlineClock
{
    public static TimeProvider provider { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => provider.GetUtcNow().UtcDateTime;

    /// <summary>Seconds of real time from an arbitrary origin.</summary>
    public static double RealSeconds => provider.GetTimestamp() / (double)provider.TimestampFrequency;

    /// <summary>The earliest representable date, in UTC; stands for "no date".</summary>
    public static readonly DateTime Earliest = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
}
