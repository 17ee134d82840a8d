using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Ui;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// The result's line of how the coins were counted does the reward's own arithmetic: played runs
/// with 0 to 3 counted turns, landed safely and missed, and the line's sums checked against the
/// coins the result pays.
/// </summary>
public sealed partial class ResultSumTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [GeneratedRegex(@"Base ([\d,.]+) × (\d+) turns? = ([\d,]+)")]
    private static partial Regex PerTurn();

    [GeneratedRegex(@"^No turn counted: paid as 1 turn = ([\d,]+)")]
    private static partial Regex NoTurn();

    [GeneratedRegex(@" · Missed landing: ¼ = ([\d,]+)$")]
    private static partial Regex Missed();

    [GeneratedRegex(@"You earned ([\d,]+) coins!")]
    private static partial Regex Earned();

    private static decimal Number(string text) => decimal.Parse(text, NumberStyles.AllowThousands | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    /// <summary>A played run let go in ready frame <paramref name="release"/>, its turns counted as <paramref name="turns"/>, landing facing ahead or turned away.</summary>
    private static (string Line, long Paid, LastRun.Result Run) Played(int release, int turns, bool safe)
    {
        using var w = ReadyLine.ReleaseIn(release);
        w.StepUntil(() => w.Player.isJumping);
        w.Player.spinCount = turns;
        w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (safe ? 0f : 180f) * MathF.PI / 180f);
        w.FinishRun();
        var dialog = Manager.DialogManager.Instance!.GetDialog(DialogId.ResultDialog)!;
        string TextOf(string name) => dialog.Transform.FindPath("card/" + name)!.GameObject.GetComponent<Text>()!.Content;
        var earned = Earned().Match(TextOf("got_rewards"));
        Assert.True(earned.Success, TextOf("got_rewards"));
        Assert.Equal(MoneyManager.blockDestroyMoney, (long)Number(earned.Groups[1].Value));
        return (TextOf("result_sum"), MoneyManager.blockDestroyMoney, LastRun.Current!);
    }

    [Theory]
    [InlineData(46, 0, true)]
    [InlineData(46, 1, true)]
    [InlineData(46, 2, true)]
    [InlineData(46, 3, true)]
    [InlineData(46, 0, false)]
    [InlineData(46, 1, false)]
    [InlineData(46, 2, false)]
    [InlineData(46, 3, false)]
    // A weaker jump lands elsewhere: another base, odd or even.
    [InlineData(30, 2, true)]
    [InlineData(30, 3, false)]
    [InlineData(20, 2, true)]
    [InlineData(20, 1, false)]
    public void TheLinesArithmeticIsTheRewards(int release, int turns, bool safe)
    {
        var (line, paid, run) = Played(release, turns, safe);
        output.WriteLine($"{line} (pays {paid})");
        Assert.Equal(turns, run.Turns);
        Assert.Equal(safe, run.Won);

        // The whole reward, before a miss's quarter: the base times the turns, or a turnless run paid as one.
        decimal full;
        if (turns == 0)
        {
            var none = NoTurn().Match(line);
            Assert.True(none.Success, line);
            full = Number(none.Groups[1].Value);
        }
        else
        {
            var per = PerTurn().Match(line);
            Assert.True(per.Success, line);
            Assert.Equal(turns, int.Parse(per.Groups[2].Value, CultureInfo.InvariantCulture));
            full = Number(per.Groups[3].Value);
            Assert.Equal(full, Number(per.Groups[1].Value) * turns);
        }
        Assert.Equal(run.Reward, full);

        var missed = Missed().Match(line);
        Assert.Equal(!safe, missed.Success);
        var shown = safe ? full : Number(missed.Groups[1].Value);
        if (!safe) Assert.Equal(decimal.Truncate(full / 4), shown);
        Assert.Equal(paid, shown);
    }
}
