using System.Globalization;
using R3;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Localization;
using Velmora.Platform.Ui;
using Velmora.Util.Parameter;

namespace Velmora.UI;

/// <summary>What an upgrade card buys, in one short localized line with the next level's value from the master table.</summary>
public enum UpgradeKind
{
    Power,
    Speed,
    Earning,
}

/// <summary>
/// The line on an upgrade card that says what buying its next level changes, worked out from the
/// master table's values at the card's level and the next one: how much stronger the jump or faster
/// the in-run gets, or the coins a minute away now and after. At the top level it says so, and where
/// the next level changes nothing (the table's last row serves both of the last two levels) it says
/// that. It follows the level and the language.
/// </summary>
[TemplateComponent]
public sealed class UpgradeEffectText : Behaviour, ILocalized
{
    public const string VALUE = "{value}";
    public const string NEXT = "{next}";
    public const string TOP_LEVEL_KEY = "upgrade-effect-top";
    public const string NO_GAIN_KEY = "upgrade-effect-none";

    [TemplateField] public UpgradeKind Kind { get; set; }

    private Text? text;

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        UpgradeStat.Of(Kind).Observable(PlayerDataManager.Instance!.Player).Subscribe(this, static (_, self) => self.OnLocalize()).AddTo(this);
    }

    public void OnLocalize()
    {
        if (text == null) return;
        var level = UpgradeStat.Of(Kind).Level(PlayerDataManager.Instance!.Player);
        text.Content = Line(Kind, level, Localize.Instance.Get);
    }

    public static string Key(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Power => "upgrade-power-effect",
        UpgradeKind.Speed => "upgrade-speed-effect",
        _ => "upgrade-earning-effect",
    };

    /// <summary>What buying the level after <paramref name="level"/> changes, in the texts <paramref name="textOf"/> gives by key.</summary>
    public static string Line(UpgradeKind kind, int level, Func<string, string> textOf)
    {
        ArgumentNullException.ThrowIfNull(textOf);
        if (level > CoinUpgradeButton.MAX_BUYABLE_LEVEL) return textOf(TOP_LEVEL_KEY);
        var (now, next) = kind switch
        {
            UpgradeKind.Power => ((double)Datas.GetPower(level), (double)Datas.GetPower(level + 1)),
            UpgradeKind.Speed => (Datas.GetSpeed(level), Datas.GetSpeed(level + 1)),
            _ => (Datas.GetOfflineReward(level), Datas.GetOfflineReward(level + 1)),
        };
        if (next <= now) return textOf(NO_GAIN_KEY);
        var line = textOf(Key(kind));
        return kind == UpgradeKind.Earning
            ? line.Replace(VALUE, PerMinute(now), StringComparison.Ordinal).Replace(NEXT, PerMinute(next), StringComparison.Ordinal)
            : line.Replace(VALUE, Percent((next - now) / now * 100d), StringComparison.Ordinal);
    }

    // Whole percents from ten on, a tenth below, and three places for the near-flat top of the table, never "0".
    private static string Percent(double p) =>
        p >= 10d ? p.ToString("0", CultureInfo.InvariantCulture)
        : p >= 1d ? p.ToString("0.#", CultureInfo.InvariantCulture)
        : Math.Max(p, 0.001d).ToString("0.0##", CultureInfo.InvariantCulture);

    // Coins a minute, as precise as a card has room for: cents while small, whole coins in the thousands.
    private static string PerMinute(double coins) =>
        coins >= 1000d ? coins.ToString("#,0", CultureInfo.InvariantCulture)
        : coins >= 100d ? coins.ToString("0.#", CultureInfo.InvariantCulture)
        : coins.ToString("0.##", CultureInfo.InvariantCulture);
}
