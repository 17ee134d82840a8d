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
/// The line on an upgrade card that says what the next level buys: a farther jump, a faster in-run
/// or more coins a minute while away, with the table's value for that level. It follows the level
/// and the language.
/// </summary>
[TemplateComponent]
public sealed class UpgradeEffectText : Behaviour, ILocalized
{
    public const string VALUE = "{value}";

    [TemplateField] public UpgradeKind Kind { get; set; }

    private Text? text;

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        var player = PlayerDataManager.Instance!.Player;
        var levels = Kind switch
        {
            UpgradeKind.Power => player.ObservableLevelPower,
            UpgradeKind.Speed => player.ObservableLevelSpeed,
            _ => player.ObservableLevelEarning,
        };
        levels.Subscribe(this, static (_, self) => self.OnLocalize()).AddTo(this);
    }

    public void OnLocalize()
    {
        if (text == null) return;
        var player = PlayerDataManager.Instance!.Player;
        var level = Kind switch { UpgradeKind.Power => player.LevelPower, UpgradeKind.Speed => player.LevelSpeed, _ => player.LevelEarning };
        text.Content = Line(Kind, level, Localize.Instance.Get(Key(Kind)));
    }

    public static string Key(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Power => "upgrade-power-effect",
        UpgradeKind.Speed => "upgrade-speed-effect",
        _ => "upgrade-earning-effect",
    };

    /// <summary>The line for a card at <paramref name="level"/>: the next level's value, the top level's own at the top.</summary>
    public static string Line(UpgradeKind kind, int level, string template)
    {
        var next = Math.Min(level + 1, CoinUpgradeButton.MAX_BUYABLE_LEVEL + 1);
        var value = kind switch
        {
            UpgradeKind.Power => Datas.GetPower(next).ToString("N0", CultureInfo.InvariantCulture),
            UpgradeKind.Speed => Datas.GetSpeed(next).ToString("N0", CultureInfo.InvariantCulture),
            _ => Datas.GetOfflineReward(next).ToString("0.##", CultureInfo.InvariantCulture),
        };
        return template.Replace(VALUE, value, StringComparison.Ordinal);
    }
}
