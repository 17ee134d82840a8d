using System.Globalization;
using Velmora.Controller;
using Velmora.Extensions;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Platform.Ui;
using Velmora.Platform.Hosting;

namespace Velmora.Balance;

/// <summary>
/// The whole game, headless, as a player meets it: the game scene from its resources, a data
/// folder of its own, the local ad network. The player's hands are the pointer: a tap on the
/// slope, a press on a button found by its object name. Reading what the screen shows (texts,
/// which buttons are up) is allowed; nothing of the game is called directly.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>A point on the slope with no UI over it on the top screen.</summary>
    public static readonly System.Numerics.Vector2 SlopePoint = new(540, 1100);

    private int splashFrames;

    /// <summary>
    /// Starts the game in a headless host on <paramref name="resources"/> and <paramref name="dataFolder"/>, checks
    /// them as the game does at start, and loads <paramref name="scene"/>. A new session is a fresh world, on a clock
    /// from <paramref name="clockStart"/> (a fixed day when not given). <paramref name="beforeScene"/>, when given,
    /// runs once the data folder is claimed and before the scene loads: a session that starts from a save of its
    /// own writes it there.
    /// </summary>
    /// <exception cref="GameStartException">The build configuration or the data folder is unusable, or another copy of the game holds the folder.</exception>
    public GameSession(string resources, string dataFolder, int seed, string scene = "MainScene", AdNetworkSettings? ads = null, DateTime? clockStart = null, Action? beforeScene = null)
    {
        // As the game's headless runs, but on a fixed clock (a run is the same on any day) and with a faulty hook stopping the session.
        Host = GameWorld.Create(GameHostOptions.Headless(seed) with
        {
            ManualClockStart = clockStart ?? GameHostOptions.FixedClockStart,
            Faults = FaultPolicy.Rethrow,
            ResourcesRoot = resources,
            DataFolder = dataFolder,
            AdSettings = ads,
        });
        if ((StartChecks.Configuration() ?? StartChecks.DataFolderHeld()) is { } refused) throw new GameStartException(refused);
        DataFolderPath = DataFolder.Path;
        Ads = (LocalAdNetwork)Host.Services.Ads;
        UiEvents = Host.Engine.GetSystem<UiEventSystem>() ?? throw new InvalidOperationException("the engine has no UI event system");
        SceneName = scene;
        beforeScene?.Invoke();
        Host.Engine.LoadScene(scene);
        Step();
        if (Controller == null)
            throw new InvalidOperationException($"scene \"{scene}\" has no PlayerController: there is no run to play");
    }

    /// <summary>
    /// A session on <paramref name="folders"/>, as each command of the tool starts one; null when the game
    /// cannot start there, with the reason on standard error and the command's exit code in
    /// <paramref name="exitCode"/>: 2 for a start the game refuses, 3 for a scene with no run to play.
    /// </summary>
    public static GameSession? Start(GameFolders folders, int seed, out int exitCode, Action? beforeScene = null)
    {
        exitCode = 0;
        try
        {
            return new GameSession(folders.Resources, folders.Data, seed, folders.Scene, beforeScene: beforeScene);
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine("velmora: " + e.Message);
            exitCode = 2;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            exitCode = 3;
        }
        return null;
    }

    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public LocalAdNetwork Ads { get; }
    public UiEventSystem UiEvents { get; }
    public string SceneName { get; }
    public string DataFolderPath { get; }

    /// <summary>Frames run since the session started.</summary>
    public long Frames { get; private set; }

    /// <summary>Called after every frame, for checks that must hold at all times.</summary>
    public Action? AfterFrame { get; set; }

    public PlayerController? Controller => Engine.FindObjectOfType<PlayerController>();
#pragma warning disable CA1822 // read through the session, like the rest of the game it holds
    public Player Player => PlayerDataManager.Instance!.Player;
    public DialogManager Dialogs => DialogManager.Instance!;
#pragma warning restore CA1822

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Frames++;
            // The splash covers the first second, as in the window.
            if (!Device.SplashFinished && ++splashFrames >= 60) Device.SplashFinished = true;
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Lets go of the data folder, as the game does when it ends.</summary>
    public void Dispose() => Host.Dispose();

    public void Down(System.Numerics.Vector2 at) => Host.PointerDown(at.X, at.Y);
    public void Up() => Host.PointerUp();

    /// <summary>True when an active button of that name is on screen and a press on its centre would land on it.</summary>
    public bool CanPress(string name)
    {
        var o = Engine.Find(name);
        var rect = o?.GetComponent<RectTransform>();
        var button = o?.GetComponent<Button>();
        if (rect == null || button == null || !button.Enabled) return false;
        return UiEvents.HitTest(Engine, rect.Rect.Center) == button;
    }

    /// <summary>Presses the centre of the named button for <paramref name="holdFrames"/> frames and lets go, as a finger would.</summary>
    public void Press(string name, int holdFrames = 6)
    {
        var rect = Engine.Find(name)?.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"no active UI object named \"{name}\" to press");
        // A finger lands on a dialog only once the player has seen it open.
        if (rect.GetComponent<Button>() is { } button) StepUntil(() => ButtonExtensions.TakesPressNow(button), 60);
        Down(rect.Rect.Center);
        Step(Math.Max(1, holdFrames));
        Up();
        Step();
    }

    /// <summary>The text shown by the named object, or null when it is not on screen.</summary>
    public string? TextOf(string name) => Engine.Find(name)?.GetComponent<Text>()?.Content;

    /// <summary>A coin amount as the screen shows it ("$1,234" or "1,234"); null when the text is not one.</summary>
    public static long? ReadCoins(string? shown)
    {
        if (shown == null) return null;
        var digits = shown.Replace("$", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal).Trim();
        return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>A level as the screen shows it ("Lv.12"); null when the text is not one.</summary>
    public static int? ReadLevel(string? shown)
    {
        if (shown == null || !shown.StartsWith("Lv.", StringComparison.Ordinal)) return null;
        return int.TryParse(shown.AsSpan(3), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
