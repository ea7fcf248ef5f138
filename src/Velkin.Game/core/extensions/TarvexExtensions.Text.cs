using System.Globalization;
using System.Text;

namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>
    /// <paramref name="format"/> filled with the number as {0} and its English ordinal suffix as {1};
    /// a negative number gives its plain decimal text.
    /// </summary>
    public static string ToOrdinalString(this int number, string format)
    {
        if (number < 0) return number.ToString(CultureInfo.InvariantCulture);
        string suffix = (number / 10 % 10) == 1 ? "th" : (number % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return string.Format(CultureInfo.InvariantCulture, format, number, suffix);
    }

    /// <summary>A space before every upper-case letter after the first that does not already follow one.</summary>
    public static string PascalToTitleCase(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var result = new StringBuilder(text.Length * 2);
        result.Append(text[0]);
        for (int i = 1; i < text.Length; i++)
        {
            if (char.IsUpper(text[i]) && text[i - 1] != ' ')
                result.Append(' ');
            result.Append(text[i]);
        }
        return result.ToString();
    }

    /// <summary>A short span text: 2w 1d, 1d 4h, 5h 12m, 12m or 45s.</summary>
    /// <remarks>The day rules come first, so a span of days whose hours happen to be 0 still shows its days.</remarks>
    public static string ToSimpleString(this TimeSpan timeSpan)
    {
        int days = timeSpan.Days, hours = timeSpan.Hours, minutes = timeSpan.Minutes;
        if (days >= 7)
            return Invariant($"{days / 7}w {days % 7}d");
        if (days != 0)
            return Invariant($"{days}d {hours}h");
        if (hours == 0 && minutes == 0)
            return Invariant($"{timeSpan.Seconds}s");
        if (hours == 0)
            return Invariant($"{minutes}m");
        return Invariant($"{hours}h {minutes}m");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
