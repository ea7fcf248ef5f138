/*
 * Turns version text into three integers and compares those numerically, so 1.10.0 ranks above
 * 1.9.0, which a text comparison would get wrong. Satisfy is the entry for conditions: FindCommand
 * picks the operator, then the text from the first digit on goes to the matching comparison, or
 * the whole condition goes through GetRangeFromString to InRange. The comparisons parse both
 * strings anew on each call and keep no shared state. Called directly, they throw on unreadable
 * text; only Satisfy turns that into false.
 */
namespace Velkin.Game.Core;

/// <summary>
/// Compares major.minor.patch version strings (an optional label is ignored) and tests a version against a
/// condition: a comparison with one version (">=1.2.0") or a range ("1.2.x", "1.0.0-2.0.0").
/// </summary>
public static class TarvexVersion
{
    public enum SemverCommand
    {
        EQUALS = 0,
        NOTEQUALS = 1,
        GREATER = 2,
        GREATEROREQUAL = 3,
        LESS = 4,
        LESSOREQUAL = 5,
        /// <summary>
        /// The fallback when no operator is recognised, so a bare "1.2.0" is handled as a range
        /// too.
        /// </summary>
        RANGE = 6,
    }

    /// <summary>
    /// The text of int.MaxValue, the highest number ParseInt accepts; a larger upper bound would
    /// overflow when InRange parses it.
    /// </summary>
    private const string Largest = "2147483647";

    /// <summary>One version read from text; -1 numbers stand for "not read".</summary>
    public sealed class SemVer
    {
        public int major = -1;
        public int minor = -1;
        public int patch = -1;
        public string label = "";

        public SemVer()
        {
        }

        public SemVer(string semVerString) => ConvertString(semVerString);

        /// <summary>Reads <paramref name="semVerString"/>; text that is not a version raises <see cref="FormatException"/>.</summary>
        public void ConvertString(string semVerString)
        {
            ArgumentNullException.ThrowIfNull(semVerString);
            // Spaces and apostrophes may stand anywhere, and lower case lets "X" work as the
            // wildcard; the label is lowered along with the rest.
            var s = semVerString.Replace(" ", "").Replace("'", "").ToLowerInvariant();
            var parts = s.Split('.');
            if (parts.Length < 2) throw new FormatException($"SemVer: \"{semVerString}\" has no minor number.");
            var hasDash = s.Contains('-');

            var readMajor = TarvexString.ParseInt(parts[0]);
            // A wildcard counts as 0, so "1.x" reads as 1.0.0. The cut handles a label right after
            // the minor number: "1.2-beta" gives minor 2.
            var readMinor = parts[1].Contains('x') ? 0 : TarvexString.ParseInt(CutAtDash(parts[1]));
            var readPatch = 0;
            if (parts.Length > 2)
            {
                // With "1.2.3-beta.1" the third part is "3-beta", which is cut to "3"; the fourth
                // part reaches only the label.
                var third = hasDash ? CutAtDash(parts[2]) : parts[2];
                readPatch = third == "x" ? 0 : TarvexString.ParseInt(third);
            }

            // Assigned only after every number has parsed, so a failed read leaves the previous
            // values intact.
            major = readMajor;
            minor = readMinor;
            patch = readPatch;
            // Starts at the last dash and keeps it: "1.2.3-beta-2" gives "-2".
            label = hasDash ? s[s.LastIndexOf('-')..] : "";
        }

        /// <summary>
        /// False on an instance made without text until ConvertString succeeds.
        /// </summary>
        public bool ValidSemver() => major != -1 && minor != -1 && patch != -1;

        /// <summary>
        /// The label carries its own dash, so none is added here: "1.2-Beta" comes back as
        /// "1.2.0-beta".
        /// </summary>
        public string ReadSemVer() => $"{major}.{minor}.{patch}{label}";

        private static string CutAtDash(string part)
        {
            var dash = part.IndexOf('-');
            return dash >= 0 ? part[..dash] : part;
        }
    }

    public static bool Equals(string versionOne, string versionTwo)
    {
        var (a, b) = (new SemVer(versionOne), new SemVer(versionTwo));
        // Labels do not take part, so "1.2.3-beta" equals "1.2.3".
        return a.major == b.major && a.minor == b.minor && a.patch == b.patch;
    }

    public static bool NotEqual(string versionOne, string versionTwo) => !Equals(versionOne, versionTwo);

    public static bool Greater(string versionOne, string versionTwo)
    {
        var (a, b) = (new SemVer(versionOne), new SemVer(versionTwo));
        // The first differing number decides, from major down: 2.0.0 beats 1.9.9 without its minor
        // or patch being looked at.
        if (a.major != b.major) return a.major > b.major;
        if (a.minor != b.minor) return a.minor > b.minor;
        return a.patch > b.patch;
    }

    public static bool GreaterOrEqual(string versionOne, string versionTwo) =>
        Equals(versionOne, versionTwo) || Greater(versionOne, versionTwo);

    public static bool Less(string versionOne, string versionTwo) =>
        !Greater(versionOne, versionTwo) && !Equals(versionOne, versionTwo);

    public static bool LessOrEqual(string versionOne, string versionTwo) =>
        Equals(versionOne, versionTwo) || !Greater(versionOne, versionTwo);

    /// <summary>The normalised form of a version string.</summary>
    public static string ReadSemVer(string semverString) => new SemVer(semverString).ReadSemVer();

    /// <summary>Whether the version lies between the smallest and the largest version of <paramref name="range"/>, both included.</summary>
    public static bool InRange(string semverString, IReadOnlyList<string> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        // Without bounds nothing is in range.
        if (range.Count == 0) return false;
        var lowest = range[0];
        var highest = range[0];
        // Bounds may come in any order and number; only the extremes count, so "2.0.0-1.0.0" means
        // the same as "1.0.0-2.0.0". A single bound is both extremes and demands an exact match.
        for (var i = 1; i < range.Count; i++)
        {
            if (Less(range[i], lowest)) lowest = range[i];
            if (Greater(range[i], highest)) highest = range[i];
        }
        return GreaterOrEqual(semverString, lowest) && LessOrEqual(semverString, highest);
    }

    /// <summary>The bounds a range condition names: "1.2.x" gives 1.2.0 and 1.2.2147483647; "a-b" gives a and b.</summary>
    public static string[] GetRangeFromString(string semverString)
    {
        ArgumentNullException.ThrowIfNull(semverString);
        var bounds = new List<string>();
        // The dash separates bounds here, whereas in SemVer it begins a label.
        foreach (var piece in semverString.ToLowerInvariant().Split('-'))
        {
            if (piece.Contains(".x", StringComparison.Ordinal))
            {
                // The ".x" test guarantees a dot, so parts[1] exists.
                var parts = piece.Split('.');
                var anyMinor = parts[1].Contains('x');
                // A missing patch counts as a wildcard: "1.x" gives 1.0.0 and
                // 1.2147483647.2147483647.
                var anyPatch = parts.Length < 3 || parts[2].Contains('x');
                bounds.Add($"{parts[0]}.{(anyMinor ? "0" : parts[1])}.{(anyPatch ? "0" : parts[2])}");
                bounds.Add($"{parts[0]}.{(anyMinor ? Largest : parts[1])}.{(anyPatch ? Largest : parts[2])}");
            }
            else if (piece.Any(char.IsAsciiDigit))
            {
                // Pieces without a digit are dropped, so "1.2.3-beta" leaves the single bound
                // 1.2.3.
                bounds.Add(piece);
            }
        }
        return bounds.ToArray();
    }

    public static SemverCommand FindCommand(string commandPhrase)
    {
        ArgumentNullException.ThrowIfNull(commandPhrase);
        // An equals sign anywhere rules out the strict operators, which keeps ">=" from being
        // taken for ">".
        var hasEquals = commandPhrase.Contains('=');
        if (commandPhrase.Contains('>') && !hasEquals) return SemverCommand.GREATER;
        if (commandPhrase.Contains(">=", StringComparison.Ordinal)) return SemverCommand.GREATEROREQUAL;
        if (commandPhrase.Contains('<') && !hasEquals) return SemverCommand.LESS;
        if (commandPhrase.Contains("<=", StringComparison.Ordinal)) return SemverCommand.LESSOREQUAL;
        if (commandPhrase.Contains("==", StringComparison.Ordinal)) return SemverCommand.EQUALS;
        if (commandPhrase.Contains("!=", StringComparison.Ordinal)) return SemverCommand.NOTEQUALS;
        return SemverCommand.RANGE;
    }

    /// <summary>
    /// Whether <paramref name="ourSemverString"/> meets the condition; an empty condition is met. A version or
    /// condition that cannot be read is not met, rather than an error.
    /// </summary>
    public static bool Satisfy(string ourSemverString, string semverCommandString)
    {
        ArgumentNullException.ThrowIfNull(ourSemverString);
        if (string.IsNullOrEmpty(semverCommandString)) return true;
        var firstDigit = semverCommandString.AsSpan().IndexOfAnyInRange('0', '9');
        if (firstDigit < 0) return false;
        // Cuts off the operator, so ">= 1.2.0" leaves "1.2.0".
        var version = semverCommandString[firstDigit..];
        try
        {
            return FindCommand(semverCommandString) switch
            {
                SemverCommand.GREATER => Greater(ourSemverString, version),
                SemverCommand.GREATEROREQUAL => GreaterOrEqual(ourSemverString, version),
                SemverCommand.LESS => Less(ourSemverString, version),
                SemverCommand.LESSOREQUAL => LessOrEqual(ourSemverString, version),
                SemverCommand.EQUALS => Equals(ourSemverString, version),
                SemverCommand.NOTEQUALS => NotEqual(ourSemverString, version),
                _ => InRange(ourSemverString, GetRangeFromString(semverCommandString)),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            // Applies to NOTEQUALS as well: an unreadable version does not count as different.
            return false;
        }
    }
}
