/*
 * Pins the string, path and Base64 helpers with small pairs of input and expected output.
 * Comparison and search are held to exact, case-sensitive matching, and number parsing to one
 * format in which a comma groups digits and a point marks decimals. The tests do not depend on one
 * another; the one that changes the current culture puts it back before it ends.
 */
using System.Globalization;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

public sealed class TarvexStringTests
{
    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "abC", false)]
    [InlineData("", "", true)]
    [InlineData("i", "\u0131", false)]
    [InlineData("ab", "abc", false)]
    public void CompareIsExact(string a, string b, bool expected) => Assert.Equal(expected, TarvexString.Compare(a, b));

    [Theory]
    [InlineData("anything", "", true, true)]
    [InlineData("ab", "abc", false, false)]
    [InlineData("lightbake/13", "13", false, true)]
    [InlineData("Straße", "STRASSE", false, false)]
    [InlineData("t9n:key", "t9n:", true, false)]
    public void StartsAndEndsAreOrdinal(string str, string sub, bool starts, bool ends)
    {
        Assert.Equal(starts, TarvexString.StartsWith(str, sub));
        Assert.Equal(ends, TarvexString.EndsWith(str, sub));
    }

    [Theory]
    [InlineData("aab", "ab", true)]
    [InlineData("xabcabd", "abd", true)]
    [InlineData("ab", "abc", false)]
    [InlineData("", "a", false)]
    [InlineData("ABC", "b", false)]
    public void ContainsIsASubstringSearch(string input, string text, bool expected) =>
        Assert.Equal(expected, TarvexString.Contains(input, text));

    [Fact]
    public void ReplaceSwapsEveryOccurrence() => Assert.Equal("a/b/c", TarvexString.Replace("a\\b\\c", '\\', '/'));

    /// <summary>
    /// A comma is a group separator with no check on the length of the group, so "1,5" reads as 15
    /// and not as 1.5.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("1.5e3", 1500f)]
    [InlineData(" -2 ", -2f)]
    [InlineData("1,5", 15f)]
    [InlineData("+0.25", 0.25f)]
    [InlineData("3.4e38", 3.4e38f)]
    public void ParseFloatReadsTheFixedFormat(string text, float expected) => Assert.Equal(expected, TarvexString.ParseFloat(text));

    [Theory]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("1,5 e")]
    [InlineData("")]
    public void ParseFloatRejectsWhatIsNotANumber(string text) => Assert.Throws<FormatException>(() => TarvexString.ParseFloat(text));

    /// <summary>
    /// The largest float is about 3.4028e38, so 3.4e38 parses in the theory above while these two
    /// go past the range. They must throw and not come back as infinity.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-4e38")]
    public void ParseFloatRejectsOverflowToInfinity(string text) => Assert.Throws<OverflowException>(() => TarvexString.ParseFloat(text));

    [Fact]
    public void ParseIntReadsSignedWholeNumbersOnly()
    {
        Assert.Equal(42, TarvexString.ParseInt("+42"));
        Assert.Equal(-7, TarvexString.ParseInt(" -7 "));
        Assert.Throws<FormatException>(() => TarvexString.ParseInt("1,000"));
        Assert.Throws<FormatException>(() => TarvexString.ParseInt("1.0"));
        // One more than int.MaxValue, so the smallest positive value that overflows.
        Assert.Throws<OverflowException>(() => TarvexString.ParseInt("2147483648"));
    }

    [Fact]
    public void RegionalSettingsNeverChangeTheFormat()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var before = TarvexString.ParseFloat("1,234.5");
            // InvariantCulture is read-only, so its separators can be changed only on a clone.
            // Swapping the two means a parser that followed the current culture could not read
            // "1,234.5" as before.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(before, TarvexString.ParseFloat("1,234.5"));
        }
        finally
        {
            // Restored even when an assertion throws, because later code on this thread would
            // otherwise run under the swapped separators.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A slash is added only where neither neighbour brings one, and two that meet are both kept,
    /// as in "a//b". Backslashes in later parts become slashes, but the first part stays as it is,
    /// so "C:\\root" keeps its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b\\c", "/d" }, "a/b/c/d")]
    [InlineData(new[] { "a/", "/b" }, "a//b")]
    [InlineData(new[] { "a/", "b" }, "a/b")]
    [InlineData(new[] { "C:\\root", "x\\y" }, "C:\\root/x/y")]
    [InlineData(new[] { "only" }, "only")]
    public void CombineJoinsWithForwardSlashes(string[] parts, string expected) => Assert.Equal(expected, TarvexPath.Combine(parts));

    /// <summary>
    /// Plain Base64 of FB FF is "+/8="; the URL form turns "+" into "-" and "/" into "_" and drops
    /// the padding.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFB, 0xFF }, "-_8")]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 0x66, 0x6F, 0x6F }, "Zm9v")]
    [InlineData(new byte[] { 0xFF }, "_w")]
    public void Base64UrlUsesTheUrlAlphabetWithoutPadding(byte[] data, string expected) => Assert.Equal(expected, Base64Url.Encode(data));
}
