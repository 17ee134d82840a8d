using Velmora.Platform.Sdk;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Xunit;

namespace Velmora.Tests.Upgrades;

/// <summary>A card's line says what buying its next level changes, from the table's values at its level and the next.</summary>
public sealed class UpgradeEffectTextTests
{
    /// <summary>
    /// Looks only at the card's direct children. Single throws if none or several are named
    /// "effect".
    /// </summary>
    private static string EffectOf(ScreenWorld w, string card) =>
        w.Object(card).Transform.Children.Single(c => c.GameObject.Name == "effect").GameObject.GetComponent<Text>()!.Content;

    public static TheoryData<UpgradeKind, int, string> Lines => new()
    {
        // A jump plays with the table's row after its level: level 1 jumps with 1,416, level 2 with 1,660.
        { UpgradeKind.Power, 1, "Next: +17% jump power" },
        { UpgradeKind.Speed, 1, "Next: +11% speed" },
        { UpgradeKind.Power, 9, "Next: +2.4% jump power" },
        { UpgradeKind.Earning, 1, "Away: 3 → 7.39 coins/min" },
        { UpgradeKind.Earning, 100, "Away: 1,194 → 1,210 coins/min" },
        { UpgradeKind.Earning, 998, "Away: 23,768 → 23,799 coins/min" },
        // The top of the table is nearly flat: a small gain is still a gain.
        { UpgradeKind.Speed, 997, "Next: +0.018% speed" },
        // Levels 998 and 999 both read the last row: the last purchase changes nothing, and says so.
        { UpgradeKind.Power, 998, "The next level adds nothing" },
        { UpgradeKind.Speed, 998, "The next level adds nothing" },
        { UpgradeKind.Power, 999, "Top level" },
        { UpgradeKind.Earning, 999, "Top level" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheLineComparesTheCardsLevelWithTheNext(UpgradeKind kind, int level, string expected)
    {
        TestGame.NewHost();
        Localize.Instance.Language = "en";
        Assert.Equal(expected, UpgradeEffectText.Line(kind, level, Localize.Instance.Get));
    }

    [Fact]
    public void EachCardsLineMovesOnWithAPurchaseAndFollowsTheLanguage()
    {
        using var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: _ => ScreenWorld.Veteran(3, 50));
        Assert.Equal("Next: +17% jump power", EffectOf(w, "button_upgrade_power"));
        Assert.Equal("Away: 3 → 7.39 coins/min", EffectOf(w, "button_upgrade_earning"));
        w.Click("button_upgrade_power");
        Assert.Equal(2, w.Player.LevelPower);
        // Level 2 jumps with 1,660; level 3 with 1,833.
        Assert.Equal("Next: +10% jump power", EffectOf(w, "button_upgrade_power"));
        Localize.Instance.ChooseLanguage("Japanese");
        Assert.Equal("次: ジャンプ力 +10%", EffectOf(w, "button_upgrade_power"));
    }
}
