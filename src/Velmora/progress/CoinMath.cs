namespace Velmora.Util;

/// <summary>
/// Sums and multiples of coin amounts that stop at the limits of the 64-bit count: a credit to a
/// nearly full purse leaves it full instead of wrapping round to a negative amount.
/// </summary>
public static class CoinMath
{
    public static long Add(long coins, long amount) => Clamp((Int128)coins + amount);

    public static long Multiply(long amount, long factor) => Clamp((Int128)amount * factor);

    private static long Clamp(Int128 value) =>
        value > long.MaxValue ? long.MaxValue : value < long.MinValue ? long.MinValue : (long)value;
}
