using System.Globalization;

namespace Velmora.Balance;

/// <summary>Which upgrade the player buys while one is affordable.</summary>
public enum BuyRule
{
    /// <summary>Buys nothing.</summary>
    None,

    /// <summary>The cheapest affordable upgrade, again and again.</summary>
    Cheapest,

    /// <summary>Power, speed, earnings in turn; a turn whose upgrade is not affordable waits for it.</summary>
    RoundRobin,

    /// <summary>Power whenever affordable, else the cheapest of the other two.</summary>
    PowerFirst,
}

/// <summary>
/// How the simulated player plays: <see cref="Release"/> is the frame of the ready phase in which
/// the finger comes up (1 is the first; 0 holds on through the jump-fail line, no jump at all);
/// <see cref="Turns"/> the full turns held in the air before letting go; <see cref="Buy"/> the
/// upgrade rule; <see cref="Videos"/> whether the player watches the offered videos.
/// </summary>
public sealed record Policy(int Release, int Turns, BuyRule Buy, bool Videos)
{
    public const string Form = "release=K,turns=N,buy=cheapest|round-robin|power-first|none,videos=yes|no";

    /// <summary>A perfect jump, one turn, the cheapest upgrade, no videos.</summary>
    public static readonly Policy Default = new(46, 1, BuyRule.Cheapest, false);

    /// <summary>Reads "release=46,turns=1,buy=cheapest,videos=no"; keys left out keep <see cref="Default"/>'s value.</summary>
    public static Policy Parse(string text)
    {
        var p = Default;
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new FormatException($"policy item \"{raw}\" is not KEY=VALUE; expected {Form}");
            var key = raw[..eq].Trim().ToLowerInvariant();
            var value = raw[(eq + 1)..].Trim().ToLowerInvariant();
            p = key switch
            {
                "release" => p with { Release = Count(key, value, 0, 600) },
                "turns" => p with { Turns = Count(key, value, 0, 20) },
                "buy" => p with { Buy = ParseBuy(value) },
                "videos" => p with { Videos = ParseYesNo(value) },
                _ => throw new FormatException($"policy key \"{key}\" is unknown; expected {Form}"),
            };
        }
        return p;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"release={Release},turns={Turns},buy={BuyName(Buy)},videos={(Videos ? "yes" : "no")}");

    public static string BuyName(BuyRule rule) => rule switch
    {
        BuyRule.RoundRobin => "round-robin",
        BuyRule.PowerFirst => "power-first",
        _ => rule.ToString().ToLowerInvariant(),
    };

    private static BuyRule ParseBuy(string value) => value switch
    {
        "none" => BuyRule.None,
        "cheapest" => BuyRule.Cheapest,
        "round-robin" or "roundrobin" => BuyRule.RoundRobin,
        "power-first" or "powerfirst" => BuyRule.PowerFirst,
        _ => throw new FormatException($"policy buy \"{value}\" is unknown; expected cheapest, round-robin, power-first or none"),
    };

    private static bool ParseYesNo(string value) => value switch
    {
        "yes" or "true" or "1" => true,
        "no" or "false" or "0" => false,
        _ => throw new FormatException($"policy videos \"{value}\" must be yes or no"),
    };

    private static int Count(string key, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException($"policy {key} \"{value}\" must be a whole number from {min} to {max}");
        return n;
    }
}
