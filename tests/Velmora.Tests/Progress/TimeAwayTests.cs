using Velmora.Balance;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Xunit;

namespace Velmora.Tests.Progress;

/// <summary>
/// Offline coins pay for the minutes a player spent away from the game, and only those: whole
/// sessions played through the game scene by a headless player, who takes every offer the top
/// screen makes (the earnings level's rate is 3 coins a minute).
/// </summary>
public sealed class TimeAwayTests
{
    private const long PerMinute = 3;
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>One session after another on one data folder, and the offers the top screens made.</summary>
    private sealed class Timeline : IDisposable
    {
        private readonly GameFolders folders = GameFolders.Create(Shipped);
        private GameSession game;
        private HeadlessPlayer player;
        private readonly List<long> offers = [];

        public Timeline()
        {
            game = new GameSession(folders.Resources, folders.Data, seed: 5, folders.Scene);
            player = new HeadlessPlayer(game);
        }

        public IEnumerable<long> Offers => offers.Concat(player.OfflineCollects.Select(o => o.Offer));
        private GameHost Host => game.Host;

        public void Run(bool video = false) =>
            Assert.Equal(video, player.PlayRun(new Policy(Release: 46, Turns: 0, Buy: BuyRule.None, Videos: false), watchVideo: video).Video);

        /// <summary>Time passes in the game (the player reads the top screen, or a long run goes on).</summary>
        public void InGame(TimeSpan time) => Host.ManualClock.Advance(time);

        /// <summary>The window loses its focus for <paramref name="time"/>; <paramref name="clockMoves"/> is what the clock shows meanwhile, when it is not the time.</summary>
        public void Away(TimeSpan time, TimeSpan? clockMoves = null)
        {
            Host.Pause(PauseReason.FocusLost);
            Host.ManualClock.Advance(clockMoves ?? time);
            Host.Resume(PauseReason.FocusLost);
            game.Step();
        }

        /// <summary>The next run, left on the in-run for <paramref name="onTheInRun"/> and in the air for <paramref name="inTheAir"/>, and come back to each time.</summary>
        public void RunAway(TimeSpan onTheInRun, TimeSpan inTheAir, bool video)
        {
            var (ran, flew) = (onTheInRun == TimeSpan.Zero, false);
            game.AfterFrame = () =>
            {
                if (!ran && AppUtil.IS_PLAYING) (ran, _) = (true, Leave(onTheInRun));
                else if (!flew && game.Controller is { isJumping: true }) (flew, _) = (true, Leave(inTheAir));
            };
            Run(video);
            game.AfterFrame = null;
            Assert.True(ran && flew, "the run never took off");
        }

        private bool Leave(TimeSpan time)
        {
            Host.Pause(PauseReason.FocusLost);
            Host.ManualClock.Advance(time);
            Host.Resume(PauseReason.FocusLost);
            return true;
        }

        /// <summary>The game is closed (it pauses as it quits) and started again <paramref name="later"/>.</summary>
        public void Relaunch(TimeSpan later)
        {
            Host.Pause(PauseReason.Quitting);
            var clock = Host.ManualClock.Now + later;
            offers.AddRange(player.OfflineCollects.Select(o => o.Offer));
            game.Dispose();
            game = new GameSession(folders.Resources, folders.Data, seed: 5, folders.Scene, clockStart: clock);
            player = new HeadlessPlayer(game);
        }

        public void Dispose()
        {
            game.Dispose();
            folders.Dispose();
        }
    }

    private static readonly Dictionary<string, (Action<Timeline> Play, long[] Offered)> Timelines = new()
    {
        // A video the game shows is time in the game, however long the run after it.
        ["a video, then three minutes on the top screen and a run"] = (t => { t.Run(video: true); t.InGame(TimeSpan.FromMinutes(3)); t.Run(); t.Run(); }, Array.Empty<long>()),
        // Under a minute closed leaves nothing behind for a later top screen.
        ["a quit and a relaunch within a minute, then a long run"] = (t => { t.Run(); t.Relaunch(TimeSpan.FromSeconds(40)); t.InGame(TimeSpan.FromMinutes(5)); t.Run(); t.Run(); }, Array.Empty<long>()),
        // The hour away is kept across the run it came back to, and the video collect after it does not replace it.
        ["away an hour, back in the air, then a video collect"] = (t => { t.Run(); t.RunAway(TimeSpan.Zero, TimeSpan.FromMinutes(60), video: true); t.Run(); }, [60 * PerMinute]),
        ["away three hours on the top screen"] = (t => { t.Run(); t.Away(TimeSpan.FromHours(3)); t.Run(); }, [120 * PerMinute]),
        ["closed three hours"] = (t => { t.Run(); t.Relaunch(TimeSpan.FromHours(3)); t.Run(); }, [120 * PerMinute]),
        // The clock set back two hours during five minutes away, then put right on the top screen: no minute of it is paid.
        ["the clock set back, then put right"] = (t => { t.Run(); t.Away(TimeSpan.FromMinutes(5), clockMoves: TimeSpan.FromHours(-2)); t.InGame(TimeSpan.FromHours(2) + TimeSpan.FromMinutes(5)); t.Run(); t.Run(); }, Array.Empty<long>()),
        // Two absences before a top screen could offer either add up, to two hours at most.
        ["away twice during one run"] = (t => { t.Run(); t.RunAway(TimeSpan.FromMinutes(20), TimeSpan.FromMinutes(30), video: false); t.Run(); }, [50 * PerMinute]),
        ["away twice during one run, three hours in all"] = (t => { t.Run(); t.RunAway(TimeSpan.FromMinutes(100), TimeSpan.FromMinutes(80), video: false); t.Run(); }, [120 * PerMinute]),
    };

    public static TheoryData<string> TimelineNames => [.. Timelines.Keys];

    [Theory]
    [MemberData(nameof(TimelineNames))]
    public void OfflineCoinsPayTheMinutesAwayAndNothingElse(string timeline)
    {
        var (play, offered) = Timelines[timeline];
        using var t = new Timeline();
        play(t);
        Assert.Equal(offered, t.Offers);
    }
}
