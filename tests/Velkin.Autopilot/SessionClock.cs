namespace Velkin.Autopilot;

/// <summary>Real time running on from a fixed date, so sessions played apart meet the same seasons and presents.</summary>
public sealed class SessionClock : TimeProvider
{
    private readonly DateTimeOffset start;
    private readonly long origin = System.GetTimestamp();

    public SessionClock(DateTimeOffset start) => this.start = start;

    public static SessionClock standard => new(new DateTimeOffset(2025, 3, 14, 9, 0, 0, TimeSpan.Zero));

    public override DateTimeOffset GetUtcNow() => start + System.GetElapsedTime(origin);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
