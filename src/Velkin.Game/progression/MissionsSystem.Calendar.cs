using System.Globalization;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly GregorianCalendar calendar = new();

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
        utcNow = MissionsHost.UtcNow;
        year = utcNow.Year;
        day = utcNow.Ticks / TimeSpan.TicksPerDay;
        week = year * 100L + calendar.GetWeekOfYear(utcNow, CalendarWeekRule.FirstDay, DayOfWeek.Sunday);
        month = utcNow.Month + 12L * year;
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
