namespace Velkin.Game.Base;

/// <summary>
/// The game's one wall clock. Every read of the date and time (save rules, presents, seasons, cache expiry,
/// missions, the time check, request time-outs) goes through <see cref="provider"/>, so a test that swaps in
/// its own <see cref="TimeProvider"/> moves all of them together.
/// </summary>
public static class WallClock
{
    private static TimeProvider current = TimeProvider.System;

    /// <summary>The clock behind every read; setting null goes back to the system clock.</summary>
    public static TimeProvider provider
    {
        get => current;
        set => current = value ?? TimeProvider.System;
    }

    public static DateTime utcNow => current.GetUtcNow().UtcDateTime;

    /// <summary>Local time in the clock's own zone (the device's zone, or the test clock's).</summary>
    public static DateTime localNow => current.GetLocalNow().DateTime;

    public static TimeZoneInfo localZone => current.LocalTimeZone;

    /// <summary>Seconds of real time from an arbitrary origin; game time scaling and pauses never slow it.</summary>
    public static double realSeconds => current.GetTimestamp() / (double)current.TimestampFrequency;

    /// <summary>The earliest representable date, in UTC; stands for "no date".</summary>
    public static readonly DateTime Earliest = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    static WallClock() => ProcessState.Register(typeof(WallClock), Reset);

    public static void Reset() => current = TimeProvider.System;
}
