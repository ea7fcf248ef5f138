using System.Globalization;

namespace Velkin.Game.Core;

/// <summary>
/// Exact (ordinal, case-sensitive) string tests and number parsing in one fixed format, so data files read the
/// same on every device whatever its regional settings.
/// </summary>
public static class TarvexString
{
    /// <summary>
    /// The number format of "en-AU" ("." decimal point, "," group separator, "-"/"+" signs), built by hand so
    /// parsing works without culture data installed.
    /// </summary>
    public static readonly NumberFormatInfo provider = CreateProvider();

    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public static bool Compare(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return string.Equals(a, b, StringComparison.Ordinal);
    }

    public static bool StartsWith(string str, string sub)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(sub);
        return str.StartsWith(sub, StringComparison.Ordinal);
    }

    public static bool EndsWith(string str, string sub)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(sub);
        return str.EndsWith(sub, StringComparison.Ordinal);
    }

    /// <summary>Whether <paramref name="text"/> occurs anywhere in <paramref name="input"/> (a full ordinal substring search).</summary>
    public static bool Contains(string input, string text)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentException.ThrowIfNullOrEmpty(text);
        return input.Length >= text.Length && input.Contains(text, StringComparison.Ordinal);
    }

    public static string Replace(string input, char letterToReplace, char letterToReplaceWith)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.Replace(letterToReplace, letterToReplaceWith);
    }

    /// <summary>Parses a decimal number; throws <see cref="FormatException"/> on bad text and <see cref="OverflowException"/> beyond the float range.</summary>
    public static float ParseFloat(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var result = float.Parse(value, FloatStyle, provider);
        // The runtime turns overflow into infinity and accepts symbol words; neither is a number of this format.
        if (float.IsNaN(result)) throw new FormatException($"TarvexString.ParseFloat: \"{value}\" is not a number.");
        if (float.IsInfinity(result)) throw new OverflowException($"TarvexString.ParseFloat: \"{value}\" is outside the float range.");
        return result;
    }

    /// <summary>Parses a whole number (optional sign, digits only); throws on bad text or overflow.</summary>
    public static int ParseInt(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return int.Parse(value, NumberStyles.Integer, provider);
    }

    private static NumberFormatInfo CreateProvider()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = ".";
        format.NumberGroupSeparator = ",";
        format.NegativeSign = "-";
        format.PositiveSign = "+";
        // Symbol words are not numbers in data files; make them unmatchable.
        format.PositiveInfinitySymbol = "\u0001+inf";
        format.NegativeInfinitySymbol = "\u0001-inf";
        format.NaNSymbol = "\u0001nan";
        return NumberFormatInfo.ReadOnly(format);
    }
}
