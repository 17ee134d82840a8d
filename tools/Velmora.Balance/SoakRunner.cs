using System.Globalization;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;

namespace Velmora.Balance;

/// <summary>What one soak run found wrong; empty when it passed.</summary>
public sealed record SoakRunReport(int Run, RunOutcome? Outcome, List<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Runs after runs with random timings and purchases (from one seed), checking after every run:
/// coins never below zero, the play count one up, the pending reward credited once, at most two
/// dialogs at any frame, the store on the disk reading back the same progress.
/// </summary>
public sealed class SoakRunner
{
    public const int MaxDialogs = 2;

    private readonly Random random;
    private readonly HeadlessPlayer player;
    private readonly List<string> frameFailures = [];

    public SoakRunner(GameSession game, int seed)
    {
        Game = game;
        random = new Random(seed);
        player = new HeadlessPlayer(game);
        game.AfterFrame = CheckFrame;
    }

    public GameSession Game { get; }

    /// <summary>Called after every frame and its checks; tests use it to break the game on purpose.</summary>
    public Action<GameSession>? Meddle { get; set; }

    /// <summary>Plays one run with random touches and a random shopping spree, then checks the progress.</summary>
    public SoakRunReport RunOne(int run)
    {
        frameFailures.Clear();
        var failures = new List<string>();
        var p = Game.Player;
        var playsBefore = p.PlayCount;
        var policy = new Policy(
            Release: random.Next(0, 140),
            Turns: random.Next(0, 4),
            Buy: (BuyRule)random.Next(0, 4),
            Videos: random.Next(4) == 0);

        RunOutcome? outcome = null;
        try
        {
            Game.Step(random.Next(0, 30));
            var moneyBeforeRun = p.Money;
            var offersBefore = player.OfflineCollects.Count;
            player.WatchResumeVideos = random.Next(2) == 0;
            outcome = player.PlayRun(policy);
            var offline = player.OfflineCollects.Skip(offersBefore).ToList();
            foreach (var o in offline)
                if (o.Credited != o.Offer * (o.Video ? 3 : 1))
                    failures.Add($"the resume collect credited {o.Credited} coins for an offer of {o.Offer}{(o.Video ? " (video, three times)" : "")}");
            if (MoneyManager.offlineRewardMoney != 0 && offline.Count > 0)
                failures.Add($"the pending offline reward is still {MoneyManager.offlineRewardMoney} after its collect");
            moneyBeforeRun += offline.Sum(o => o.Credited);
            var factor = outcome.Video ? 5 : 1;
            if (outcome.Credited != outcome.Reward * factor)
                failures.Add($"the collect credited {outcome.Credited} coins for a shown reward of {outcome.Reward}{(outcome.Video ? " (video, five times)" : "")}");
            if (MoneyManager.blockDestroyMoney != 0)
                failures.Add($"the pending run reward is still {MoneyManager.blockDestroyMoney} after its collect");
            if (p.Money != moneyBeforeRun + outcome.Credited)
                failures.Add($"coins went from {moneyBeforeRun} to {p.Money} over a run that credited {outcome.Credited}");
            if (p.PlayCount != playsBefore + 1)
                failures.Add($"the play count went from {playsBefore} to {p.PlayCount} over one run");

            // Random purchases: a random affordable card each time, stopping at random.
            var arrived = p.Money;
            if (player.ShownMoney() != arrived)
                failures.Add($"the top screen shows {player.ShownMoney()} coins, the player holds {arrived}");
            player.Shop(BuyRule.None, videos: policy.Videos, choose: cards => random.Next(3) == 0 ? null : cards[random.Next(cards.Length)]);
        }
        catch (Exception e) when (e is GameFaultException or InvalidOperationException)
        {
            failures.Add(e.Message);
        }

        failures.AddRange(frameFailures.Distinct());
        failures.AddRange(ReloadMismatches());
        return new SoakRunReport(run, outcome, failures);
    }

    /// <summary>Reads prefs.json afresh from the disk, as the next start would, and compares it with the player in memory.</summary>
    public List<string> ReloadMismatches()
    {
        var failures = new List<string>();
        var p = Game.Player;
        using (Preferences.ReadFromDisk())
        {
            void Same(string key, long expected, long stored)
            {
                if (stored != expected) failures.Add($"the store reloads {key} as {stored}, the game holds {expected}");
            }
            var money = EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "0");
            Same(KEY.CURRENT_MONEY, p.Money, long.TryParse(money, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : long.MinValue);
            Same(KEY.POWER_LEVEL, p.LevelPower, EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1));
            Same(KEY.SPEED_LEVEL, p.LevelSpeed, EncryptedPrefs.LoadInt(KEY.SPEED_LEVEL, 1));
            Same(KEY.EARNING_LEVEL, p.LevelEarning, EncryptedPrefs.LoadInt(KEY.EARNING_LEVEL, 1));
            Same(KEY.PLAY_COUNT, p.PlayCount, EncryptedPrefs.LoadInt(KEY.PLAY_COUNT, 1));
        }
        return failures;
    }

    private void CheckFrame()
    {
        if (PlayerDataManager.Instance?.Player is { Money: < 0 } p) frameFailures.Add($"coins fell to {p.Money}");
        var dialogs = DialogManager.Instance?.GetDialogCount() ?? 0;
        if (dialogs > MaxDialogs) frameFailures.Add($"{dialogs} dialogs open at once ({string.Join(", ", Game.Dialogs.GetOpenDialogIds())})");
        Meddle?.Invoke(Game);
    }
}
