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
/// the finger comes up (1 is the first; 0 holds on through the jump-fail line, no jump at all), each
/// run somewhere within <see cref="Spread"/> frames of it, drawn from the player's own seeded hands;
/// <see cref="Turns"/> the full turns held in the air before letting go; <see cref="Buy"/> the
/// upgrade rule; <see cref="Videos"/> whether the player watches the offered videos.
/// </summary>
public sealed record Policy(int Release, int Turns, BuyRule Buy, bool Videos, int Spread = 0)
{
    public const string Form = "PROFILE or release=K,spread=S,turns=N,buy=cheapest|round-robin|power-first|none,videos=yes|no";

    /// <summary>A perfect jump, one turn, the cheapest upgrade, no videos.</summary>
    public static readonly Policy Default = new(46, 1, BuyRule.Cheapest, false);

    /// <summary>
    /// Players as play-testers came: a beginner who often releases before the "Good!" range, an
    /// average player who releases in it and now and then perfectly, and a keen one who releases
    /// perfectly, turns twice and takes every video.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Policy Policy)> Profiles =
    [
        ("beginner", new Policy(34, 1, BuyRule.Cheapest, false, Spread: 12)),
        ("average", new Policy(40, 1, BuyRule.Cheapest, false, Spread: 10)),
        ("keen", new Policy(47, 2, BuyRule.Cheapest, true, Spread: 3)),
    ];

    /// <summary>The release frame of one run: <see cref="Release"/> moved by up to <see cref="Spread"/> either way, never below 1.</summary>
    public int ReleaseFrom(Random hands) =>
        Release == 0 || Spread == 0 ? Release : Math.Max(1, Release + hands.Next(-Spread, Spread + 1));

    /// <summary>
    /// Reads "release=46,turns=1,buy=cheapest,videos=no", or a profile's name with keys after it
    /// ("average,videos=yes"); keys left out keep the profile's (or <see cref="Default"/>'s) value.
    /// </summary>
    public static Policy Parse(string text)
    {
        var p = Default;
        var first = true;
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 && first && Profile(raw) is { } profile)
            {
                p = profile;
                first = false;
                continue;
            }
            first = false;
            if (eq <= 0) throw new FormatException($"policy item \"{raw}\" is not KEY=VALUE or a profile ({string.Join(", ", Profiles.Select(x => x.Name))}); expected {Form}");
            var key = raw[..eq].Trim().ToLowerInvariant();
            var value = raw[(eq + 1)..].Trim().ToLowerInvariant();
            p = key switch
            {
                "release" => p with { Release = Count(key, value, 0, 600) },
                "spread" => p with { Spread = Count(key, value, 0, 60) },
                "turns" => p with { Turns = Count(key, value, 0, 20) },
                "buy" => p with { Buy = ParseBuy(value) },
                "videos" => p with { Videos = ParseYesNo(value) },
                _ => throw new FormatException($"policy key \"{key}\" is unknown; expected {Form}"),
            };
        }
        return p;
    }

    /// <summary>The profile of that name, or null.</summary>
    public static Policy? Profile(string name) =>
        Profiles.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase)).Policy;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"release={Release},{(Spread > 0 ? $"spread={Spread}," : "")}turns={Turns},buy={BuyName(Buy)},videos={(Videos ? "yes" : "no")}");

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
