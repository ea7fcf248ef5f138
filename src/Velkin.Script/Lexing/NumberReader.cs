using System.Globalization;

namespace Velkin.Script;

/// <summary>Reads number texts in the fixed "en-AU" number format ("." as the decimal point).</summary>
internal static class NumberReader
{
    // en-AU and the invariant culture agree on digits, sign and "."; the invariant one needs no ICU data.
    private static readonly NumberFormatInfo Format = NumberFormatInfo.InvariantInfo;

    public static int ParseInt(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, Format, out int value))
        {
            throw new ScriptException($"not an int: '{text}'");
        }

        return value;
    }

    public static float ParseFloat(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, Format, out float value)
            || (float.IsInfinity(value) && !text.Contains("inf", StringComparison.OrdinalIgnoreCase)))
        {
            throw new ScriptException($"not a float: '{text}'");
        }

        return value;
    }
}
