using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Platform.Sdk;

namespace Velmora.Balance;

/// <summary>One upgrade as the top screen shows it: its coin card, price, level label and video twin.</summary>
public sealed record UpgradeCard(string Name, string Button, string Cost, string Level, string VideoButton)
{
    public static readonly UpgradeCard Power = new("power", "button_upgrade_power", "cost_power", "text_power_level", "button_upgrade_video_power");
    public static readonly UpgradeCard Speed = new("speed", "button_upgrade_speed", "cost_speed", "text_speed_level", "button_upgrade_video_speed");
    public static readonly UpgradeCard Earning = new("earning", "button_upgrade_earning", "cost_earning", "text_earning_level", "button_upgrade_video_earning");
    public static readonly UpgradeCard[] All = [Power, Speed, Earning];
}

/// <summary>What one run came to, as the screens showed it.</summary>
public sealed record RunOutcome(int Stage, int Distance, int Turns, bool Won, long Reward, long Credited, bool NewBest, bool Video, double RunSeconds);

/// <summary>An offline reward taken from the resume dialog: the offer shown and the coins it added.</summary>
public sealed record OfflineCollect(int AfterPlays, long Offer, long Credited, bool Video);

/// <summary>What one visit of the top screen came to.</summary>
public sealed record ShopOutcome(int AffordableOnArrival, int Bought, int VideoUpgrades);

/// <summary>The game played wrongly or stuck: a fault of the game, with what the player saw.</summary>
public sealed class GameFaultException(string message) : Exception(message);

/// <summary>
/// Plays the game with a finger and eyes only: taps the slope, holds and lets go by what the run
/// shows, reads prices and coins off the top screen and presses the cards it can afford.
/// </summary>
public sealed class HeadlessPlayer(GameSession game)
{
    public const int MaxRunFrames = 12_000;

    private int roundRobin;

    public GameSession Game { get; } = game;

    /// <summary>Where the player's timing varies from run to run; seeded, so a session replays.</summary>
    public Random Hands { get; init; } = new(1);

    /// <summary>Plays one run from the top screen to the collect, per <paramref name="policy"/>; returns what the result showed.</summary>
    public RunOutcome PlayRun(Policy policy, bool? watchVideo = null)
    {
        WaitForTopScreen();
        var controller = Game.Controller ?? throw new GameFaultException("the top screen is up but the scene has no run controller");
        var startFrame = Game.Frames;

        // A release on the slope starts the run; a release the game reads as a button's is only cleared, so tap again.
        for (var tries = 0; !AppUtil.IS_PLAYING; tries++)
        {
            if (tries == 3) throw new GameFaultException($"three taps on the slope did not start the run (dialogs: {string.Join(", ", Game.Dialogs.GetOpenDialogIds())})");
            // Looks before each tap: an offer may have opened over the top screen since.
            if (tries > 0) WaitForTopScreen();
            Game.Down(GameSession.SlopePoint);
            Game.Step();
            Game.Up();
            Game.Step();
        }

        // Hold to speed up, down to the ready line.
        Game.Down(GameSession.SlopePoint);
        Game.Step();
        if (!Game.StepUntil(() => controller.isReadyToJumping || controller.isJumping || controller.RunEnded, MaxRunFrames))
            throw new GameFaultException($"a held run never reached the ready line in {MaxRunFrames} frames (z = {controller.playerObject?.Transform.Position.Z:F1})");

        var release = policy.ReleaseFrom(Hands);
        if (release > 0 && controller.isReadyToJumping)
        {
            // This frame is the ready phase's first; the release is read in frame Release of it.
            Game.Step(Math.Max(0, release - 2));
            Game.Up();
            Game.Step();
        }
        Game.StepUntil(() => controller.isJumping || controller.RunEnded, MaxRunFrames);

        // In the air: hold to turn, let go once the counter shows the turns wanted.
        Game.Up();
        Game.Step();
        if (policy.Turns > 0 && !AppUtil.IS_GAMEOVER && !controller.RunEnded)
        {
            Game.Down(GameSession.SlopePoint);
            Game.StepUntil(() => controller.spinCount >= policy.Turns || AppUtil.IS_GAMEOVER || controller.RunEnded, MaxRunFrames);
            Game.Up();
        }
        if (!Game.StepUntil(() => controller.RunEnded, MaxRunFrames))
            throw new GameFaultException($"the run never ended: {MaxRunFrames} frames after the take-off no result dialog (z = {controller.playerObject?.Transform.Position.Z:F1}, playing {AppUtil.IS_PLAYING}, game over {AppUtil.IS_GAMEOVER})");
        var runSeconds = (Game.Frames - startFrame) * GameSession.FrameSeconds;

        var last = LastRun.Current ?? throw new GameFaultException("the run ended without a recorded result");
        if (!Game.StepUntil(() => Game.Dialogs.isCurrentDialogId(DialogId.ResultDialog) && Game.CanPress(ResultDialogNames.Collect), 600))
            throw new GameFaultException("the result dialog never offered its collect button");
        var pending = GameSession.ReadCoins(Game.TextOf(ResultDialogNames.CollectAmount))
            ?? throw new GameFaultException($"the result dialog shows \"{Game.TextOf(ResultDialogNames.CollectAmount)}\" as its reward");

        var before = Game.Player.Money;
        var video = (watchVideo ?? policy.Videos) && Game.CanPress(ResultDialogNames.Video);
        if (video) WatchVideo(ResultDialogNames.Video);
        else Game.Press(ResultDialogNames.Collect);
        var offers = OfflineCollects.Count;
        WaitForNewScene(controller);
        // An offline offer taken on the way back is not this run's credit.
        var credited = Game.Player.Money - before - OfflineCollects.Skip(offers).Sum(o => o.Credited);
        return new RunOutcome(last.Stage, last.ShownDistance ?? 0, last.Turns, last.Won, pending, credited, last.NewBest, video, runSeconds);
    }

    /// <summary>On the top screen: counts what is affordable, then buys per <paramref name="rule"/> (and takes video upgrades when <paramref name="videos"/>) until nothing more is.</summary>
    public ShopOutcome Shop(BuyRule rule, bool videos, Func<UpgradeCard[], UpgradeCard?>? choose = null)
    {
        WaitForTopScreen();
        var arrival = Affordable().Length;
        var bought = 0;
        var videoUps = 0;
        if (videos)
        {
            foreach (var card in UpgradeCard.All)
            {
                if (!Game.CanPress(card.VideoButton)) continue;
                var level = LevelOf(card);
                WatchVideo(card.VideoButton);
                WaitForTopScreen();
                if (LevelOf(card) != level + 1) throw new GameFaultException($"the {card.Name} video upgrade took level {level} to {LevelOf(card)}");
                videoUps++;
            }
        }
        for (var guard = 0; guard < 5000; guard++)
        {
            var affordable = Affordable();
            if (affordable.Length == 0) break;
            var pick = choose != null ? choose(affordable) : Pick(rule, affordable);
            if (pick == null) break;
            if (Buy(pick)) bought++;
            else WaitForTopScreen();
        }
        return new ShopOutcome(arrival, bought, videoUps);
    }

    /// <summary>
    /// Presses one coin card and checks the screen: the level one up, the coins down by the price
    /// shown. False when the press went nowhere because a dialog opened over the top screen meanwhile.
    /// </summary>
    public bool Buy(UpgradeCard card)
    {
        var money = ShownMoney();
        var cost = ShownCost(card) ?? throw new GameFaultException($"the {card.Name} card shows no price");
        var level = LevelOf(card);
        Game.Press(card.Button);
        if (LevelOf(card) == level && ShownMoney() == money && !Game.Dialogs.isCurrentDialogId(DialogId.TopDialog)) return false;
        if (LevelOf(card) != level + 1 || ShownMoney() != money - cost)
            throw new GameFaultException($"buying {card.Name} at level {level} for {cost} with {money} coins left level {LevelOf(card)} and {ShownMoney()} coins");
        return true;
    }

    /// <summary>The coin cards on screen whose shown price the shown coins cover.</summary>
    public UpgradeCard[] Affordable()
    {
        var money = ShownMoney();
        return [.. UpgradeCard.All.Where(c => Game.CanPress(c.Button) && LevelOf(c) < 999 && ShownCost(c) is { } cost && cost <= money)];
    }

    public long ShownMoney() => GameSession.ReadCoins(Game.TextOf(TopDialog.CURRENT_MONEY_NAME))
        ?? throw new GameFaultException($"the top screen shows \"{Game.TextOf(TopDialog.CURRENT_MONEY_NAME)}\" as the coins");

    public long? ShownCost(UpgradeCard card) => GameSession.ReadCoins(Game.TextOf(card.Cost));

    public int LevelOf(UpgradeCard card) => GameSession.ReadLevel(Game.TextOf(card.Level))
        ?? throw new GameFaultException($"the {card.Name} level reads \"{Game.TextOf(card.Level)}\"");

    private UpgradeCard? Pick(BuyRule rule, UpgradeCard[] affordable)
    {
        switch (rule)
        {
            case BuyRule.Cheapest:
                return affordable.MinBy(c => ShownCost(c));
            case BuyRule.PowerFirst:
                return affordable.Contains(UpgradeCard.Power) ? UpgradeCard.Power : affordable.MinBy(c => ShownCost(c));
            case BuyRule.RoundRobin:
                var next = UpgradeCard.All[roundRobin % 3];
                if (!affordable.Contains(next))
                {
                    // A card swapped for its video twin this visit is skipped, not waited for.
                    if (Game.CanPress(next.Button)) return null;
                    roundRobin++;
                    return null;
                }
                roundRobin++;
                return next;
            default:
                return null;
        }
    }

    /// <summary>Presses a video button, watches the video to its end and closes it.</summary>
    public void WatchVideo(string button)
    {
        Game.Press(button);
        // A network with no video pays at once, without an overlay.
        if (Game.Ads.Overlay == null) return;
        if (!Game.StepUntil(() => Game.Ads.Overlay is { RewardEarned: true } && Game.CanPress(AdOverlay.CloseName), 60 * 120))
            throw new GameFaultException($"the video from \"{button}\" never finished");
        Game.Press(AdOverlay.CloseName);
        Game.StepUntil(() => Game.Ads.Overlay == null, 60);
    }

    /// <summary>Offline rewards collected from the resume dialog so far.</summary>
    public List<OfflineCollect> OfflineCollects { get; } = [];

    /// <summary>Set to watch the resume dialog's video for this one offer; by default <see cref="WatchResumeVideos"/>.</summary>
    public bool WatchResumeVideos { get; set; }

    private void WaitForTopScreen()
    {
        for (var offers = 0; ; offers++)
        {
            if (!Game.StepUntil(() => Game.Ads.Overlay == null && Game.Dialogs.GetDialogCount() > 0
                    && (Game.Dialogs.isCurrentDialogId(DialogId.TopDialog) || Game.Dialogs.isCurrentDialogId(DialogId.ResumeDialog)), 600))
                throw new GameFaultException($"the top screen did not come up (dialogs: {string.Join(", ", Game.Dialogs.GetOpenDialogIds())}; current {Game.Dialogs.GetCurrentDialogId()}; video {(Game.Ads.Overlay == null ? "closed" : "open")})");
            // A player glances once more: an offer opens a frame after the screen it covers.
            Game.Step();
            if (Game.Ads.Overlay == null && Game.Dialogs.isCurrentDialogId(DialogId.TopDialog)) return;
            if (!Game.Dialogs.isCurrentDialogId(DialogId.ResumeDialog)) continue;
            if (offers == 3) throw new GameFaultException("the resume dialog came back three times in a row");
            CollectOffline();
        }
    }

    /// <summary>The resume dialog over the top screen: takes its offer, plainly or through its video.</summary>
    private void CollectOffline()
    {
        if (!Game.StepUntil(() => Game.CanPress(ResultDialogNames.Collect), 600))
            throw new GameFaultException("the resume dialog never offered its collect button");
        var offer = GameSession.ReadCoins(Game.TextOf(ResultDialogNames.CollectAmount))
            ?? throw new GameFaultException($"the resume dialog shows \"{Game.TextOf(ResultDialogNames.CollectAmount)}\" as its offer");
        var before = Game.Player.Money;
        var video = WatchResumeVideos && Game.CanPress(ResultDialogNames.Video);
        if (video) WatchVideo(ResultDialogNames.Video);
        else Game.Press(ResultDialogNames.Collect);
        Game.StepUntil(() => !Game.Dialogs.isCurrentDialogId(DialogId.ResumeDialog), 600);
        OfflineCollects.Add(new OfflineCollect(Game.Player.PlayCount, offer, Game.Player.Money - before, video));
    }

    private void WaitForNewScene(PlayerController old)
    {
        if (!Game.StepUntil(() => Game.Controller is { } c && !ReferenceEquals(c, old), 600))
            throw new GameFaultException("the collect did not load the game scene again");
        WaitForTopScreen();
    }
}

/// <summary>Object names on the result dialog.</summary>
public static class ResultDialogNames
{
    public const string Collect = "button_collect";
    public const string Video = "button_video";
    public const string CollectAmount = "collect_amount";
}
