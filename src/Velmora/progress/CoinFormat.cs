using System.Globalization;

namespace Velmora.Util;

/// <summary>
/// How coin amounts read on screen: no decimals, a "," between groups of three digits, the same
/// on every desktop language (1234567 is "1,234,567", and "$1,234,567" where money is shown).
/// </summary>
public static class CoinFormat
{
    /// <summary>The amount alone: "1,234,567"; 0 is "0".</summary>
    public static string Amount(long coins) => coins.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The amount as money: "$1,234,567"; 0 is "$0".</summary>
    public static string Money(long coins) => "$" + Amount(coins);
}
