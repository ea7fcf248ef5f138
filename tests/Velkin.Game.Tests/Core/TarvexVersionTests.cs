/*
 * Pins how versions are read and ordered, and the small condition language built on that order.
 * FindCommand sorts a phrase into a comparison or a range, GetRangeFromString turns a range into
 * its bounds, InRange tests a version against bounds, and Satisfy answers for a version and a
 * condition together. Labels are kept on reading but play no part in comparisons. An unreadable
 * version throws from the SemVer constructor, while Satisfy answers false.
 */
using Velkin.Game.Core;
using static Velkin.Game.Core.TarvexVersion;

namespace Velkin.Game.Tests.Core;

public sealed class TarvexVersionTests
{
    /// <summary>
    /// Parts that are missing or written as x read as 0, and blanks or quotes around the text are
    /// dropped. The label keeps its hyphen and is lowercased, so "1.2.3-Beta" gives 1, 2, 3 and
    /// "-beta".
    /// </summary>
    [Theory]
    [InlineData("1.2.3-rc.1", 1, 2, 3, "-rc.1")]
    [InlineData("2.x", 2, 0, 0, "")]
    [InlineData(" 1.2.3 ", 1, 2, 3, "")]
    [InlineData("'1.2.3'", 1, 2, 3, "")]
    [InlineData("1.2", 1, 2, 0, "")]
    [InlineData("1.2.3-Beta", 1, 2, 3, "-beta")]
    [InlineData("1.2-beta", 1, 2, 0, "-beta")]
    [InlineData("3.1.x", 3, 1, 0, "")]
    public void ReadingAVersion(string text, int major, int minor, int patch, string label)
    {
        var version = new SemVer(text);

        Assert.Equal((major, minor, patch, label), (version.major, version.minor, version.patch, version.label));
        Assert.True(version.ValidSemver());
        Assert.Equal($"{major}.{minor}.{patch}{label}", TarvexVersion.ReadSemVer(text));
    }

    [Fact]
    public void AnUnreadVersionIsNotValid()
    {
        Assert.False(new SemVer().ValidSemver());
        // Two parts are the minimum: "1.2" reads, a lone "7" does not.
        Assert.Throws<FormatException>(() => new SemVer("7"));
        Assert.Throws<FormatException>(() => new SemVer("a.b.c"));
    }

    /// <summary>
    /// Parts compare as numbers, major first: 1.10.0 is above 1.9.9 because 10 exceeds 9, though it
    /// would sort below as text. The order column is the sign of the comparison, and all six
    /// operators must agree with it.
    /// </summary>
    [Theory]
    [InlineData(" 1.2.3 ", "1.2.3-beta", 0)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2.0.0", "10.0.0", -1)]
    [InlineData("1.2.4", "1.2.3", 1)]
    [InlineData("0.9.99", "1.0.0", -1)]
    public void ComparisonsUseMajorMinorPatchInOrder(string a, string b, int order)
    {
        // Qualified because a bare Equals would bind to the one inherited from object before the
        // static import is considered.
        Assert.Equal(order == 0, TarvexVersion.Equals(a, b));
        Assert.Equal(order != 0, NotEqual(a, b));
        Assert.Equal(order > 0, Greater(a, b));
        Assert.Equal(order >= 0, GreaterOrEqual(a, b));
        Assert.Equal(order < 0, Less(a, b));
        Assert.Equal(order <= 0, LessOrEqual(a, b));
    }

    /// <summary>
    /// The two-character operators must not be taken for their one-character beginnings. "=&gt;" is
    /// not an operator here and comes out as RANGE, as do phrases with an x or a hyphen.
    /// </summary>
    [Theory]
    [InlineData(">1.0", SemverCommand.GREATER)]
    [InlineData(">=1.0", SemverCommand.GREATEROREQUAL)]
    [InlineData("<1.0", SemverCommand.LESS)]
    [InlineData("<=1.0", SemverCommand.LESSOREQUAL)]
    [InlineData("==1.0", SemverCommand.EQUALS)]
    [InlineData("!=1.0", SemverCommand.NOTEQUALS)]
    [InlineData("=>1.0", SemverCommand.RANGE)]
    [InlineData("1.x", SemverCommand.RANGE)]
    [InlineData("1.0.0-2.0.0", SemverCommand.RANGE)]
    public void FindCommandTakesTheFirstRuleThatApplies(string phrase, SemverCommand command) =>
        Assert.Equal(command, FindCommand(phrase));

    /// <summary>
    /// An x opens into a lowest and a highest version, with 0 and int.MaxValue in the open places.
    /// Each side of a hyphen expands by itself, so "1.X-2.0.0" yields three entries, and a lone
    /// hyphen yields none.
    /// </summary>
    [Theory]
    [InlineData("1.x", new[] { "1.0.0", "1.2147483647.2147483647" })]
    [InlineData("1.2.x", new[] { "1.2.0", "1.2.2147483647" })]
    [InlineData("1.0.0-1.4.1", new[] { "1.0.0", "1.4.1" })]
    [InlineData("1.X-2.0.0", new[] { "1.0.0", "1.2147483647.2147483647", "2.0.0" })]
    [InlineData("-", new string[0])]
    public void RangeBounds(string condition, string[] bounds) => Assert.Equal(bounds, GetRangeFromString(condition));

    /// <summary>
    /// An empty condition accepts the version, and "&gt;1.4" means above 1.4.0. A version or
    /// condition that cannot be read, such as "garbage" or "&gt;=1", gives false and no exception.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", ">=1.4.0", true)]
    [InlineData("1.4.2", "<1.4.0", false)]
    [InlineData("1.4.2", "1.x", true)]
    [InlineData("1.4.2", "1.0.0-1.4.1", false)]
    [InlineData("1.4.1", "1.0.0-1.4.1", true)]
    [InlineData("2.0.0", "1.x", false)]
    [InlineData("1.4.2", "", true)]
    [InlineData("1.4.2", "!=1.4.2", false)]
    [InlineData("1.4.2", "== 1.4.2", true)]
    [InlineData("1.4.2", "<=1.4.2-rc", true)]
    [InlineData("1.4.2", ">1.4", true)]
    [InlineData("1.4.2", "newest", false)]
    [InlineData("1.4.2", ">=1", false)]
    [InlineData("garbage", ">=1.0.0", false)]
    public void SatisfyTestsAVersionAgainstACondition(string version, string condition, bool expected) =>
        Assert.Equal(expected, Satisfy(version, condition));

    [Fact]
    public void InRangeUsesTheSmallestAndLargestOfTheArray()
    {
        // The largest entry comes first and the smallest second, so the bounds must be found by
        // value and not by position. Both ends are inclusive, and an empty array holds no version.
        string[] range = ["2.0.0", "1.0.0", "1.5.0"];

        Assert.True(InRange("1.0.0", range));
        Assert.True(InRange("2.0.0", range));
        Assert.True(InRange("1.7.3", range));
        Assert.False(InRange("0.9.9", range));
        Assert.False(InRange("2.0.1", range));
        Assert.False(InRange("1.0.0", []));
    }
}
