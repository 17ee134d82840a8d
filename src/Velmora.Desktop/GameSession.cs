using Velmora.Desktop.Scripting;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Ui;

namespace Velmora.Desktop;

/// <summary>
/// One run of the game under the host: sets the process up from the options, then drives the
/// shared frame loop of <see cref="HeadlessHost"/> one frame at a time, with a window around it or
/// none, until the frame limit, a script's quit, or the player closing the window.
/// </summary>
public sealed class GameSession
{
    /// <summary>How long the splash covers the start, in seconds of frame time.</summary>
    public const float SplashSeconds = 1f;

    private readonly HostOptions options;
    private readonly IFrontend frontend;
    private readonly List<string> screenshotsAfterFrame = [];
    private bool quitRequested;
    private float splashElapsed;
    private ScriptException? scriptFault;

    public GameSession(HostOptions options, IFrontend frontend, DateTime? clockStart = null)
    {
        this.options = options;
        this.frontend = frontend;
        if (options.Language is { Length: > 0 } lang) Device.UiCulture = lang;
        var offset = TimeSpan.FromMinutes(options.TimeOffsetMinutes);
        Host = new HeadlessHost(options.Seed, (clockStart ?? DateTime.Now) + offset);
        // A faulty component is logged and skipped, never allowed to stop the game.
        Host.Engine.RethrowHookErrors = false;
        // A window runs on the real clock; a headless run keeps the host's clock that moves with the frames.
        if (frontend.HasWindow) Device.Clock = new SystemClock(offset);
        Host.Input.ScreenSize = frontend.ScreenSize;
        UiEvents = UiEventSystem.Install(Host.Engine);
        ScriptDriven = options.Script != null;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public UiEventSystem UiEvents { get; }
    public HostOptions Options => options;

    /// <summary>True when a script owns the pointer and Space; the real mouse is then ignored.</summary>
    public bool ScriptDriven { get; }
    public bool Paused { get; private set; }
    public bool SplashShowing => !Device.SplashFinished;

    /// <summary>The scene named on the command line, else "MainScene" when it exists, else "Sample".</summary>
    public static string ChooseScene(string? requested) =>
        requested ?? (Resources.Exists("Scenes/MainScene", "json") ? "MainScene" : "Sample");

    /// <summary>Sends the pause or resume once per change, whoever asks (window focus, script, exit).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        Engine.SendApplicationPause(paused);
    }

    public void RequestQuit() => quitRequested = true;

    public void Schedule(IReadOnlyList<ScriptStep> steps)
    {
        foreach (var step in steps) Host.At(step.Frame, _ => RunStep(step));
    }

    /// <summary>Loads the scene and runs frames until something ends the session; always pauses before returning.</summary>
    public void Run()
    {
        Exception? failure = null;
        try
        {
            Engine.LoadScene(ChooseScene(options.Scene));
            while (!quitRequested && !frontend.CloseRequested)
            {
                if (options.Frames is { } limit && Engine.Time.FrameCount >= limit) break;
                Host.FrameTime = frontend.BeginFrame(this);
                if (frontend.CloseRequested) break;
                Host.Step();
                if (scriptFault != null) throw scriptFault;
                AdvanceSplash(Host.FrameTime);
                var last = quitRequested || (options.Frames is { } n && Engine.Time.FrameCount >= n);
                if (last && options.Screenshot is { } shot) screenshotsAfterFrame.Add(shot);
                frontend.Draw(this, screenshotsAfterFrame);
                screenshotsAfterFrame.Clear();
            }
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            // Quitting counts as leaving the game: time away starts now.
            SetPaused(true);
            // A failed run's objects are not a state worth reading (a player never loaded reads as money 0),
            // and nothing written here may hide the error that stopped it.
            if (options.DumpState is { } dump)
            {
                if (failure == null) StateDump.Write(Engine, dump);
                else StateDump.WriteFailed(dump, failure.Message);
            }
        }
    }

    private void AdvanceSplash(float dt)
    {
        if (Device.SplashFinished) return;
        splashElapsed += dt;
        // Compare in whole frames' worth so 60 steps of 1/60 s finish it despite float rounding.
        if (splashElapsed >= SplashSeconds - 1e-4f) Device.SplashFinished = true;
    }

    private void RunStep(ScriptStep step)
    {
        switch (step.Action)
        {
            case ScriptAction.Down:
                var p = ReferenceFrame.ReferenceToScreen(step.Position, frontend.ScreenSize);
                Host.PointerDown(p.X, p.Y);
                break;
            case ScriptAction.Up:
                Host.PointerUp();
                break;
            case ScriptAction.KeySpace:
                Host.Key(Platform.Input.Key.Space, step.Held);
                break;
            case ScriptAction.Click:
                Click(step);
                break;
            case ScriptAction.Pause:
                SetPaused(true);
                break;
            case ScriptAction.Resume:
                SetPaused(false);
                break;
            case ScriptAction.Screenshot:
                screenshotsAfterFrame.Add(step.Argument);
                break;
            case ScriptAction.Quit:
                // The quit frame still runs; the loop stops after it.
                quitRequested = true;
                break;
        }
    }

    private void Click(ScriptStep step)
    {
        var target = Engine.Find(step.Argument)?.GetComponent<RectTransform>();
        if (target == null)
        {
            scriptFault = new ScriptException($"{options.Script} line {step.Line}: expected an active UI object named \"{step.Argument}\" at frame {step.Frame}, found none");
            return;
        }
        var p = ReferenceFrame.ReferenceToScreen(target.Rect.Center, frontend.ScreenSize);
        Host.PointerDown(p.X, p.Y);
        Host.At(step.Frame + 1, h => h.PointerUp());
    }
}
