using System.Globalization;
using Velmora.Controller;
using Velmora.Desktop;
using Velmora.Desktop.Scripting;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;
using Velmora.UI;
using Velmora.Util.Parameter;

namespace Velmora.Reliability;

/// <summary>One save the recorded session made: its frame, every entry it held, and the rewards credited up to it.</summary>
public sealed record SavedState(int Index, int Frame, IReadOnlyDictionary<string, string> Entries, long Credited);

/// <summary>A session played once without a kill: the script that replays it, and every state its saves left.</summary>
public sealed record Recording(IReadOnlyList<string> Script, IReadOnlyList<SavedState> States, int Frames, SaveReader Reader);

/// <summary>
/// Plays a seeded session of the real game in this process, headless, the way the game program
/// plays it: a player who buys what the coins reach, starts a run, holds to crouch, jumps from the
/// ready line, and collects (sometimes through the video button). Every input is written as a line
/// of the host's script format, so the game program replays the same session frame for frame; every
/// save is read back from the disk with <see cref="SaveReader"/> and kept with its frame.
/// </summary>
public static class SessionRecorder
{
    /// <summary>The local ad network never fills: no video offer takes a coin button's place, and a video collect pays at once.</summary>
    public const string Ads = "1,0,0,5";

    public const int StageX = 540;
    public const int StageY = 1300;

    /// <summary>The game program's arguments for this session, less the data folder and the script.</summary>
    public static string[] Arguments(int seed) => ["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--ads", Ads];

    /// <summary>Plays the session; the reader it returns decrypts with the build configuration's passphrase and salt.</summary>
    public static Recording Record(int seed, int runs, string dataFolder)
    {
        var options = new HostOptions
        {
            Headless = true,
            Seed = seed,
            Ads = Platform.Sdk.AdNetworkSettings.Parse(Ads),
            DataDir = dataFolder,
        };
        // As the game program makes its session, so the script plays there as it played here.
        using var host = GameWorld.Create(options.GameHost());
        var reader = new SaveReader(BuildConfig.Current.StorePassphrase, BuildConfig.Current.StoreSalt);
        var session = new SessionDriver(host, options, new HeadlessFrontend());
        var player = new Player(session, new Random(seed), runs);
        var states = new List<SavedState>();
        var prefs = Path.Combine(dataFolder, Preferences.FileName);
        void OnSaved()
        {
            var (entries, failures) = reader.Read(prefs);
            if (failures.Count > 0 || entries == null) throw new InvalidOperationException("the recorded session's own save does not read: " + string.Join("; ", failures));
            player.NoteSave();
            states.Add(new SavedState(states.Count, session.Engine.Time.FrameCount, entries, player.Credited));
        }
        SaveStatus.Saved += OnSaved;
        try
        {
            session.Host.At(1, _ => player.Decide());
            session.Run();
        }
        finally
        {
            SaveStatus.Saved -= OnSaved;
        }
        if (!player.Finished) throw new InvalidOperationException($"the recorded session stopped at frame {session.Engine.Time.FrameCount} without finishing its {runs} runs");
        return new Recording(player.Script, states, session.Engine.Time.FrameCount, reader);
    }

    /// <summary>The seeded player: looks at the game before each frame and schedules its input for the frames after.</summary>
    private sealed class Player(SessionDriver session, Random rng, int runs)
    {
        // Gives up on a session that makes no progress (a screen the player does not know).
        private const int StuckFrames = 4000;

        // How long the player looks at a screen that has just opened before pressing it: longer than its buttons refuse presses.
        private static readonly int ReadFrames = (int)MathF.Ceiling(DialogManager.PRESS_GUARD_SECONDS * 60f) + 2;

        private readonly List<string> script = [];
        private Phase phase = Phase.Top;
        private int busyUntil;
        private int purchasesLeft = 2;
        private int runsDone;
        private int releaseAfter;
        private int readyFrames;
        private int lastProgress;
        private long pendingCredit;
        private long pendingBefore;

        private enum Phase { Top, Running, Landing, Collected, Done }

        public IReadOnlyList<string> Script => script;
        public bool Finished => phase == Phase.Done;
        public long Credited { get; private set; }

        /// <summary>A collect credits its amount and clears the pending run reward in one save: that save carries the credit.</summary>
        public void NoteSave()
        {
            if (pendingCredit != 0 && pendingBefore != 0 && MoneyManager.blockDestroyMoney == 0)
            {
                Credited += pendingCredit;
                pendingCredit = 0;
            }
        }

        public void Decide()
        {
            var host = session.Host;
            var frame = host.NextFrame;
            host.At(frame + 1, _ => Decide());
            if (frame - lastProgress > StuckFrames) throw new InvalidOperationException($"the recorded session made no progress from frame {lastProgress} to {frame} (in {phase})");
            if (frame < busyUntil || !Device.SplashFinished) return;
            var dialogs = DialogManager.Instance;
            switch (phase)
            {
                case Phase.Top when dialogs != null && dialogs.GetDialogCount() == 1 && dialogs.isCurrentDialogId(DialogId.TopDialog):
                    var affordable = session.Engine.FindObjectsOfType<CoinUpgradeButton>().Where(b => b.IsAffordable).Select(b => b.Name).ToList();
                    if (purchasesLeft > 0 && affordable.Count > 0)
                    {
                        Emit(frame + 1, "click " + affordable[rng.Next(affordable.Count)]);
                        purchasesLeft--;
                        busyUntil = frame + 6 + rng.Next(6);
                        break;
                    }
                    if (runsDone == runs)
                    {
                        Emit(frame + 1, "quit");
                        phase = Phase.Done;
                        break;
                    }
                    // A tap on the slope starts the run; Space held from then on crouches to the ready line.
                    Emit(frame + 1, string.Create(CultureInfo.InvariantCulture, $"down {StageX} {StageY}"));
                    Emit(frame + 3, "up");
                    Emit(frame + 5, "key space down");
                    releaseAfter = 10 + rng.Next(48);
                    readyFrames = 0;
                    phase = Phase.Running;
                    busyUntil = frame + 6;
                    break;
                case Phase.Running when session.Engine.FindObjectOfType<PlayerController>() is { } run && (run.isReadyToJumping || run.RunEnded || run.isJumping):
                    // Let go in the ready phase; a run that got past it without one (or ended) is let go at once.
                    if (run.isReadyToJumping && ++readyFrames < releaseAfter) break;
                    Emit(frame + 1, "key space up");
                    phase = Phase.Landing;
                    break;
                case Phase.Landing when dialogs != null && dialogs.isCurrentDialogId(DialogId.ResultDialog):
                    // A moment to read the result (its buttons take no press in its first moment), then one of its two collects.
                    var video = rng.Next(3) == 0;
                    CollectButtonBase? button = video
                        ? session.Engine.FindObjectOfType<ButtonVideoCollect>()
                        : session.Engine.FindObjectOfType<ButtonCollect>();
                    if (button == null) break;
                    var at = frame + ReadFrames + rng.Next(20);
                    Emit(at, "click " + button.Name);
                    pendingCredit = button.coin;
                    pendingBefore = MoneyManager.blockDestroyMoney;
                    runsDone++;
                    phase = Phase.Collected;
                    busyUntil = at + 4;
                    break;
                case Phase.Collected when dialogs != null && dialogs.isCurrentDialogId(DialogId.TopDialog):
                    purchasesLeft = rng.Next(4);
                    phase = Phase.Top;
                    busyUntil = frame + ReadFrames;
                    break;
            }
        }

        private void Emit(int frame, string action)
        {
            lastProgress = frame;
            var line = frame.ToString(CultureInfo.InvariantCulture) + " " + action;
            script.Add(line);
            session.Schedule(InputScript.Parse(line, "recorded session"));
        }
    }

    /// <summary>The coins plus the price of every level bought, against the coins before plus every reward credited (0 before).</summary>
    public static string? CheckCoins(SavedState state)
    {
        long Read(string key, long fallback) =>
            state.Entries.TryGetValue(key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
        var money = Read(Util.Constants.KEY.CURRENT_MONEY, 0);
        long paid = 0;
        foreach (var key in new[] { Util.Constants.KEY.POWER_LEVEL, Util.Constants.KEY.SPEED_LEVEL, Util.Constants.KEY.EARNING_LEVEL })
            for (var level = 1; level < Read(key, 1); level++) paid += Datas.GetCost(level);
        return money + paid == state.Credited
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"save {state.Index} (frame {state.Frame}): coins {money} + levels bought {paid} = {money + paid}, but {state.Credited} was credited");
    }
}
