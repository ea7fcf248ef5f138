/*
 * Checks that the country is read from hyphenated and underscored locale names, with an empty
 * string where none is present, and that an assigned country holds until it is reset.
 */
namespace Velkin.Engine.Tests.Platform;

public sealed class DeviceLocaleTests
{
    [Theory]
    [InlineData("en-AU", "AU")]
    [InlineData("en_GB.UTF-8", "GB")]
    [InlineData("sr-Latn-RS", "RS")]
    [InlineData("de_DE@euro", "DE")]
    [InlineData("C.UTF-8", "")]
    [InlineData("en", "")]
    [InlineData("", "")]
    public void TheCountryComesFromTheLocaleName(string locale, string country) =>
        Assert.Equal(country, DeviceLocale.FromLocaleName(locale));

    [Fact]
    public void AnOverrideWinsUntilReset()
    {
        DeviceLocale.country = "NZ";
        try
        {
            Assert.Equal("NZ", DeviceLocale.country);
        }
        finally
        {
            // The country is static, so it is reset even when the assertion fails.
            DeviceLocale.ResetCountry();
        }
        Assert.NotEqual("NZ", DeviceLocale.country);
    }
}
