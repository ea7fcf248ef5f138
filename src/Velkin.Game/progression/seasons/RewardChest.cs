using System.Globalization;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Progression;

/// <summary>A timed reward chest: counts down to its open date, then can be consumed.</summary>
public sealed partial class RewardChest
{
    /// <summary>Countdown length of a tiered chest; the host sets it before any countdown.</summary>
    public static Func<int, TimeSpan> TierChestOpenTimeFunc = static _ => TimeSpan.Zero;

    /// <summary>Countdown length of the daily chest; the host sets it before any countdown.</summary>
    public static Func<TimeSpan> DailyChestOpenTimeFunc = static () => TimeSpan.Zero;

    public static event Action? onConsume;

    public int tier = -1;
    public Status status;

    public RewardChest(int tier, DateTime openDate, Status status)
    {
        this.tier = tier;
        this.openDate = openDate;
        this.status = status;
    }

    public RewardChest(int tier) : this(tier, DateTime.MinValue, Status.New)
    {
    }

    public DateTime openDate { get; private set; }

    private static DateTime utcNow => WallClock.utcNow;

    public bool isReady => utcNow > openDate;

    public bool isDaily => ReferenceEquals(RewardChestManager.instance.dailyChest, this);

    public TimeSpan ThisChestOpenTime() => isDaily ? DailyChestOpenTimeFunc() : TierChestOpenTimeFunc(tier);

    public void StartCountdown()
    {
        openDate = utcNow + ThisChestOpenTime();
        status = Status.CountingDown;
        GameData.Save();
    }

    public TimeSpan GetTimeToUnlock() => openDate - utcNow;

    /// <summary>Hours in total (a day and an hour is "25:00.00"); a chest already ready shows "0:00.00".</summary>
    public string GetStringTimeToUnlock()
    {
        var left = GetTimeToUnlock();
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long hours = (long)Math.Floor(left.TotalHours);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}.{2}", hours.ToString("0", CultureInfo.InvariantCulture),
            left.Minutes.ToString("00", CultureInfo.InvariantCulture), left.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>The share of the countdown still to run: 1 at its start, below 0 once past the open date.</summary>
    public float GetProgressionNormalized()
    {
        var total = ThisChestOpenTime();
        if (total <= TimeSpan.Zero) return 1f;
        return (float)((openDate - utcNow).Ticks / (double)total.Ticks);
    }

    public void DecrementHatchDate(TimeSpan decrement) => openDate -= decrement;

    public void Consume()
    {
        if (isDaily) openDate = utcNow + DailyChestOpenTimeFunc();
        else RewardChestManager.instance.RemoveChest(this);
        onConsume?.Invoke();
    }

    static RewardChest() => ProcessState.Register(typeof(RewardChest), ResetStatics);

    internal static void ResetStatics()
    {
        onConsume = null;
        TierChestOpenTimeFunc = static _ => TimeSpan.Zero;
        DailyChestOpenTimeFunc = static () => TimeSpan.Zero;
    }
}
