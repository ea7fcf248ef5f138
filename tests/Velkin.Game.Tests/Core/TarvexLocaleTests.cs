/*
 * Pins the lookup from two-letter country codes to two-letter continent codes, through both the
 * string-returning method and its Try form, and checks the size and key length of the table behind
 * them.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

public sealed class TarvexLocaleTests
{
    [Theory]
    [InlineData("TR", "EU")]
    [InlineData("EG", "AF")]
    [InlineData("A1", "--")]
    [InlineData("AU", "OC")]
    [InlineData("AQ", "AN")]
    [InlineData("BR", "SA")]
    [InlineData("US", "NA")]
    [InlineData("JP", "AS")]
    public void CountriesMapToTheirContinent(string country, string continent) =>
        Assert.Equal(continent, TarvexLocale.GetContinentCode(country));

    [Fact]
    public void TheTableHoldsEveryCountryOnceAndUnknownCodesHaveNoContinent()
    {
        Assert.Equal(252, TarvexLocale.country_continent.Count);
        Assert.All(TarvexLocale.country_continent, pair => Assert.Equal(2, pair.Key.Length));
        Assert.Equal("", TarvexLocale.GetContinentCode("ZZ"));
        // Keys match by case: "TR" maps to "EU" above, while "tr" counts as unknown.
        Assert.Equal("", TarvexLocale.GetContinentCode("tr"));
        Assert.False(TarvexLocale.TryGetContinentCode("ZZ", out _));
    }
}
