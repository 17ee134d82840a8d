/*
 * Runs coin formatting and parameter lookups under cultures whose number separators differ from
 * the expected output, and compares them with fixed text and numbers. A second test confirms that
 * the runtime has real culture data, since the first would otherwise prove little.
 */
using System.Globalization;
using Velmora.Tests.Fixtures;
using Velmora.Util;
using Velmora.Util.Parameter;
using Xunit;

namespace Velmora.Tests.Progress;

/// <summary>What a player sees and what the tables say must not depend on the desktop's language.</summary>
public sealed class CultureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Coins_and_master_data_read_the_same_on_any_desktop_culture(string culture)
    {
        // Both cultures are saved and put back in the finally block, so a failed assertion cannot
        // leave a foreign culture behind for later code.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            var c = CultureInfo.GetCultureInfo(culture);
            // A culture that groups with "," would prove nothing.
            Assert.NotEqual(",", c.NumberFormat.NumberGroupSeparator);
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = c;

            Assert.Equal("$1,234,567", CoinFormat.Money(1234567));
            Assert.Equal("$999", CoinFormat.Money(999));
            Assert.Equal("$0", CoinFormat.Money(0));
            Assert.Equal("6,170", CoinFormat.Amount(6170));
            Assert.Equal("-1,000", CoinFormat.Amount(-1000));

            // The host is made after the switch, so its start-up runs under the foreign culture
            // too.
            TestGame.NewHost();
            Assert.Equal(3.00, Datas.GetOfflineReward(1));
            Assert.Equal(18.19, Datas.GetOfflineReward(4));
            Assert.Equal(1416, Datas.GetPower(1));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }

    /// <summary>
    /// Under globalization-invariant mode German separators would not be available, and this exact
    /// text could not come out.
    /// </summary>
    [Fact]
    public void Globalization_is_real_so_culture_runs_of_the_tests_mean_something() =>
        Assert.Equal("1.234,5", 1234.5.ToString("#,0.0", CultureInfo.GetCultureInfo("de-DE")));
}
