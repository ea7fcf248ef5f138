using System.Globalization;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly GregorianCalendar Gregorian = new();

    internal static DateTime utcNow;
    internal static int year;

    /// <summary>Days since 1 January 0001, so consecutive days always differ by one, across year ends too.</summary>
    internal static long day;

    /// <summary>Year × 100 + week of the year (weeks begin on Sunday, week 1 holds 1 January), never shared by two years.</summary>
    internal static long week;

    /// <summary>Month (1 to 12) + 12 × year.</summary>
    internal static long month;

    /// <summary>Takes the current UTC time and the calendar values derived from it.</summary>
    internal static void RefreshDate()
    {
        utcNow = MissionsHost.utcNow;
        year = utcNow.Year;
        day = utcNow.Ticks / TimeSpan.TicksPerDay;
        week = WeekNumber(year, Gregorian.GetWeekOfYear(utcNow, CalendarWeekRule.FirstDay, DayOfWeek.Sunday));
        month = utcNow.Month + 12L * year;
    }

    internal static long WeekNumber(int year, int weekOfYear) => year * 100L + weekOfYear;

    /// <summary>
    /// The day number of a stamp in the older numbering (day of the year + 365 × year), where 31 December of a
    /// leap year and the next 1 January shared one value (read as the 1 January). Values that are no such
    /// stamp (0: never stamped) stay as they are.
    /// </summary>
    internal static long DayFromOldNumbering(long old)
    {
        long yearOf = (old - 1) / 365;
        if (old < 366 || yearOf > 9999) return old;
        long dayOfYear = old - 365 * yearOf;
        return new DateTime((int)yearOf, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(dayOfYear - 1).Ticks / TimeSpan.TicksPerDay;
    }

    /// <summary>The calendar value a set of this recurrence is stamped with; 0 for the others.</summary>
    internal static long PeriodOf(Recurs recurs) => recurs switch
    {
        Recurs.Daily => day,
        Recurs.Weekly => week,
        Recurs.Monthly => month,
        _ => 0,
    };
}
