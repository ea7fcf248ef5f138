using System.Globalization;

namespace Velkin.Engine.Platform;

/// <summary>The desktop stand-in for the device locale's country: read once from the user's culture or LANG, overridable.</summary>
public static class DeviceLocale
{
    private static string? countryOverride;
    private static readonly Lazy<string> Detected = new(Detect);

    /// <summary>Two upper-case letters, or empty when the locale names no country.</summary>
    public static string country
    {
        get => countryOverride ?? Detected.Value;
        set => countryOverride = value;
    }

    /// <summary>Drops an override set through <see cref="country"/>.</summary>
    public static void ResetCountry() => countryOverride = null;

    internal static string FromLocaleName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // "en-AU", "en_AU.UTF-8", "sr-Latn-RS", "de_DE@euro": the region is the two-letter part after the language.
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('-', '_');
        for (var i = parts.Length - 1; i >= 1; i--)
        {
            var part = parts[i];
            if (part.Length == 2 && char.IsAsciiLetter(part[0]) && char.IsAsciiLetter(part[1]))
                return part.ToUpperInvariant();
        }
        return "";
    }

    private static string Detect()
    {
        var fromCulture = FromLocaleName(CultureInfo.CurrentCulture.Name);
        if (fromCulture.Length > 0) return fromCulture;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var fromEnvironment = FromLocaleName(Environment.GetEnvironmentVariable(variable));
            if (fromEnvironment.Length > 0) return fromEnvironment;
        }
        return "";
    }
}
