/*
 * Keeps elapsed ticks apart from a start time and reports their sum as UTC now, so Advance moves
 * both timestamp and date while SetUtc moves the date alone.
 */
namespace Velkin.Game.Tests;

/// <summary>A clock that moves only when told, for time-outs and expiry.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long ticks;
    private DateTimeOffset start;

    public ManualClock(DateTimeOffset? utcNow = null)
    {
        start = utcNow ?? new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// One timestamp unit equals one TimeSpan tick, so elapsed time measured from timestamps is
    /// exactly what was passed to Advance.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(Interlocked.Read(ref ticks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

    public void SetUtc(DateTimeOffset utcNow)
    {
        // Takes off the ticks already elapsed: after advancing 5 s, setting 12:00:00 stores
        // 11:59:55, and GetUtcNow answers 12:00:00.
        start = utcNow - TimeSpan.FromTicks(Interlocked.Read(ref ticks));
    }
}
