/*
 * Runs the soak checks on a game session with a fresh save. One test plays twenty random runs and
 * expects no failures and steady memory. The other plants a fault through the runner's Meddle hook
 * during a single run and expects the report to name it. xUnit builds a new instance per test, so
 * neither the runner nor its folders are shared between cases.
 */
using Velmora.Balance;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Soak;

/// <summary>
/// The soak in short: random touches and purchases through the game scene from a fresh save, each
/// run checked. Broken on purpose, the checks must name what went wrong.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");
    private readonly GameFolders folders;
    private readonly SoakRunner runner;

    public SoakTests()
    {
        folders = GameFolders.Create(Shipped);
        // Session and runner both get a fixed seed, so the random choices drawn from it repeat
        // between test runs.
        runner = new SoakRunner(new GameSession(folders.Resources, folders.Data, seed: 7, folders.Scene), seed: 7);
    }

    public void Dispose()
    {
        // The session goes first because it works inside the folders that are disposed next.
        runner.Game.Dispose();
        folders.Dispose();
    }

    [Fact]
    public void TwentyRandomRunsFromAFreshSavePassEveryCheckAndKeepMemoryFlat()
    {
        var log = new StringWriter();
        // Taken before the soak, because the check below is on the increase: twenty runs must add
        // exactly twenty plays.
        var plays = runner.Game.Player.PlayCount;
        var result = SoakCommand.Soak(runner, runs: 20, sampleEvery: 10, log);
        Assert.True(result.Failed == 0 && result.NotRun == 0, log.ToString());
        Assert.Equal(20, result.Passed);
        Assert.Equal(plays + 20, runner.Game.Player.PlayCount);
        Assert.True(result.MemoryOk, result.Summary);
    }

    /// <summary>
    /// Pairs the fault to plant with a fragment of the failure text it must produce.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "double-credit", "credited" },
        { "negative-coins", "coins fell to -1" },
        { "extra-play", "the play count went from" },
        { "store-behind", "the store reloads CURRENT_MONEY as 123456789" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultPlantedInARunIsReportedByName(string fault, string expected)
    {
        // Both variables are captured by the hook and keep their values between its calls: pending
        // holds coins still to be paid twice, done marks a fault already planted.
        long pending = 0;
        var done = false;
        runner.Meddle = game =>
        {
            var p = game.Player;
            switch (fault)
            {
                // The run's reward paid a second time as its dialog closes.
                case "double-credit":
                    // While the result dialog is open the amount is just remembered. The first
                    // call after it closes adds it and clears it, so a reward of 500 is paid once
                    // more and not on every later call.
                    if (game.Dialogs.isCurrentDialogId(DialogId.ResultDialog)) pending = MoneyManager.blockDestroyMoney;
                    else if (pending > 0) { p.Money += pending; pending = 0; }
                    break;
                // Waits until the run is past frame 120, then sets the coins once.
                case "negative-coins" when !done && game.Frames > 120:
                    p.Money = -1;
                    done = true;
                    break;
                case "extra-play" when !done && game.Controller is { isJumping: true }:
                    p.PlayCount += 1;
                    done = true;
                    break;
                // The file on the disk no longer follows the player.
                case "store-behind" when done || game.Controller is { RunEnded: true }:
                    // Here done works the other way round: once the run has ended, the wrong value
                    // is written again on every call, so a save by the game cannot put the right
                    // one back for long.
                    done = true;
                    EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "123456789");
                    break;
            }
        };
        var report = runner.RunOne(1);
        Assert.Contains(report.Failures, f => f.Contains(expected, StringComparison.Ordinal));
    }
}
