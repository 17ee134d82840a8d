using System.Diagnostics;

namespace Velmora.Balance;

/// <summary>
/// One row of the balance CSV: a run and the top-screen visit after it. Distance is the metres the
/// run showed; Reward the pending reward the result dialog showed; Credited the coins its collect
/// added; Money the coins after the collect and the purchases that followed; Affordable the coin
/// upgrades affordable right after the collect; Bought the levels bought (coins or video) then;
/// Offline the coins taken from resume dialogs since the run before.
/// </summary>
public sealed record RunRecord(
    int Run, int Stage, int Distance, int Turns, bool Won, long Reward, long Credited, long Money,
    int Power, int Speed, int Earning, double RunSeconds, bool NewBest, int Affordable, int Bought, bool Video, long Offline);

/// <summary>A simulated player's session: <c>runs</c> runs from a fresh save under one policy.</summary>
public static class Simulation
{
    /// <summary>Plays the runs; <paramref name="progress"/> hears each record as it is made. <paramref name="seed"/> seeds the player's timing.</summary>
    public static (List<RunRecord> Records, double WallSeconds) Run(GameSession game, Policy policy, int runs, Action<RunRecord>? progress = null, int seed = 1)
    {
        var player = new HeadlessPlayer(game) { WatchResumeVideos = policy.Videos, Hands = new Random(seed) };
        var records = new List<RunRecord>(runs);
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= runs; i++)
        {
            var offers = player.OfflineCollects.Count;
            var run = player.PlayRun(policy);
            var shop = player.Shop(policy.Buy, policy.Videos);
            var offline = player.OfflineCollects.Skip(offers).Sum(o => o.Credited);
            var p = game.Player;
            var record = new RunRecord(i, run.Stage, run.Distance, run.Turns, run.Won, run.Reward, run.Credited, p.Money,
                p.LevelPower, p.LevelSpeed, p.LevelEarning, run.RunSeconds, run.NewBest, shop.AffordableOnArrival, shop.Bought + shop.VideoUpgrades, run.Video, offline);
            records.Add(record);
            progress?.Invoke(record);
        }
        return (records, clock.Elapsed.TotalSeconds);
    }
}
