/*
 * Checks the line on each upgrade card that tells what the next level brings. The test opens the
 * screen at level 1, compares the three lines with fixed texts, then buys one power level and
 * expects that card's line to move on to level 3's value.
 */
using Velmora.Platform.Sdk;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Util.Parameter;
using Xunit;

namespace Velmora.Tests.Upgrades;

public sealed class UpgradeEffectTextTests
{
    /// <summary>
    /// Looks only at the card's direct children. Single throws if none or several are named
    /// "effect".
    /// </summary>
    private static string EffectOf(ScreenWorld w, string card) =>
        w.Object(card).Transform.Children.Single(c => c.GameObject.Name == "effect").GameObject.GetComponent<Text>()!.Content;

    [Fact]
    public void EachCardSaysWhatItsNextLevelBuysAndMovesOnWithAPurchase()
    {
        using var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: _ => ScreenWorld.Veteran(3, 50));
        // Level 1 everywhere: the lines give what level 2 plays with (a jump reads the table a row ahead of its level).
        Assert.Equal(1660, Datas.GetPower(2));
        Assert.Equal("Jumps farther · next 1,660", EffectOf(w, "button_upgrade_power"));
        Assert.Equal("Runs faster · next 2,050", EffectOf(w, "button_upgrade_speed"));
        Assert.Equal("Next: 7.39 coins/min away", EffectOf(w, "button_upgrade_earning"));
        // The purse of 50 just pays for this one purchase.
        w.Click("button_upgrade_power");
        Assert.Equal(2, w.Player.LevelPower);
        Assert.Equal("Jumps farther · next " + Datas.GetPower(3).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), EffectOf(w, "button_upgrade_power"));
    }
}
