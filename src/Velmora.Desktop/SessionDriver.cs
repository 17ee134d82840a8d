using Velmora.Desktop.Input;
using Velmora.Desktop.Menu;
using Velmora.Desktop.Scripting;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Hosting;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.Desktop;

/// <summary>
/// Drives one run of the game, windowed or headless alike: steps the frame loop of the run's
/// <see cref="GameHost"/> one frame at a time, with a window around it or none, until the frame limit,
/// a script's quit, or the player closing the window or choosing Quit in the pause menu.
/// </summary>
public sealed class SessionDriver
{
    /// <summary>How long the splash covers the start, in seconds of frame time.</summary>
    public const float SplashSeconds = 1f;

    public const string PhotoToastTemplate = "Prefabs/Notices/PhotoToast";
    public const string PhotoSavedKey = "photo-saved";
    public const string PhotoFailedKey = "photo-failed";

    private readonly HostOptions options;
    private readonly IFrontend frontend;
    private readonly List<string> screenshotsAfterFrame = [];
    private readonly List<ScriptStep> dumpsAfterFrame = [];
    private readonly Toast photoToast = new(PhotoToastTemplate);
    private PhotoAlbum? album;
    private bool photoWanted;
    // Set by a signal's thread as well as by the loop itself.
    private volatile bool quitRequested;
    private bool finished;
    private float splashElapsed;
    private ScriptException? scriptFault;
    private readonly WindowInputStep devices;
    private DisplaySettings display;
    private Rendering.RenderQuality storedQuality;

    /// <summary>Drives <paramref name="host"/> (made from <see cref="HostOptions.GameHost"/>) as <paramref name="options"/> ask, around <paramref name="frontend"/>.</summary>
    public SessionDriver(GameHost host, HostOptions options, IFrontend frontend)
    {
        this.options = options;
        this.frontend = frontend;
        Host = host;
        Host.Input.ScreenSize = frontend.ScreenSize;
        var audio = AudioSystem.Of(Host.Engine);
        audio.UseDevice(frontend.Audio);
        audio.PreloadAll();
        // The player's settings, read once; the two audio buses, mute and the window follow them from the first frame on, whoever changes them.
        Settings = DesktopSettings.Load();
        if (options.Fullscreen) Settings.Fullscreen = true;
        Settings.ApplyTo(audio);
        // The command line's quality holds for this session until the player picks one in the settings.
        storedQuality = Settings.Quality;
        display = new DisplaySettings(Settings.Fullscreen, options.Quality ?? storedQuality, Settings.Window);
        frontend.Configure(display);
        Settings.Changed += () =>
        {
            Settings.ApplyTo(audio);
            FollowSettings();
        };
        // Volumes given for this run stand over the stored ones, and are not stored, until the player sets one.
        if (options.Volume is { } volume) (audio.MusicVolume, audio.EffectsVolume) = volume;
        UiEvents = Host.Engine.GetSystem<UiEventSystem>()!;
        AdNetwork = (LocalAdNetwork)host.Services.Ads;
        Menu = new PauseMenu(Engine, Host.Input, Settings, RequestQuit, TakePhoto);
        devices = new WindowInputStep(this);
        // While saves fail the player is told, above the dialogs and below the video.
        Host.Engine.AddSystem(new SaveNotice(SaveNoticeTexts.Of, SaveNoticeTexts.Template));
    }

    /// <summary>The note that says where each photo went (or that it could not be kept).</summary>
    public Toast PhotoToast => photoToast;

    /// <summary>Where photos go: the Velmora folder of the pictures folder (or of --pictures-dir).</summary>
    public PhotoAlbum Album => album ??= new PhotoAlbum(() => options.PicturesDir ?? PicturesFolder.Current(), () => Device.Clock.Now);

    /// <summary>The next frame drawn is kept as a photo; the toast says where it went.</summary>
    public void TakePhoto() => photoWanted = true;

    /// <summary>True while a photo is asked for and the frame it keeps is still to be drawn.</summary>
    public bool PhotoWanted => photoWanted;

    /// <summary>The player's settings: volumes, mute, fullscreen, anti-aliasing.</summary>
    public DesktopSettings Settings { get; }

    /// <summary>The pause menu over the game (Esc, P, the gamepad's Start).</summary>
    public PauseMenu Menu { get; }

    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public UiEventSystem UiEvents { get; }

    /// <summary>The ad network the game talks to in this session.</summary>
    public LocalAdNetwork AdNetwork { get; }
    public HostOptions Options => options;

    /// <summary>True when a script with input steps owns the pointer and Space; the real mouse is then ignored.</summary>
    public bool ScriptDriven { get; private set; }
    public bool Paused => Engine.IsPaused;
    public bool SplashShowing => !Device.SplashFinished;

    /// <summary>The scene named on the command line, else "MainScene" when it exists, else "Sample".</summary>
    public static string ChooseScene(string? requested) =>
        requested ?? (Resources.Exists("Scenes/MainScene", "json") ? "MainScene" : "Sample");

    /// <summary>Reads one frame of the window's devices: the game's input, the host's keys, the menu, focus and minimising.</summary>
    public void Apply(DeviceFrame frame) => devices.Apply(frame);

    // The window is told of a change of the settings it shows, and of nothing else.
    private void FollowSettings()
    {
        var quality = Settings.Quality != storedQuality ? Settings.Quality : display.Quality;
        storedQuality = Settings.Quality;
        var wanted = new DisplaySettings(Settings.Fullscreen, quality, Settings.Window);
        if (wanted == display) return;
        display = wanted;
        frontend.Configure(display);
    }

    // A scripted session counts in frames: on a slow renderer real frame times would move the run against its script.
    // Frames that took no time or far too long (a debugger's stop, a drag of the window) are taken as one at the target rate.
    private float FrameTimeOf(DeviceFrame frame)
    {
        if (options.FixedFrameTime) return 1f / 60f;
        var dt = (float)frame.SinceLastFrame;
        return dt is > 0f and < 0.25f ? dt : 1f / Math.Max(1, Engine.Time.TargetFrameRate);
    }

    // The ring shows on the game's screens after a key moved the focus; the menu has a look of its own.
    private Button? FocusRing() => devices.Focus.RingVisible && !Menu.IsOpen && !SplashShowing ? devices.Focus.Refresh(Engine) : null;

    private bool OverButton() => !ScriptDriven && (Menu.IsOpen ? Menu.Hovered : UiEvents.Hovered) != null;

    /// <summary>The translation keys of what M's note says.</summary>
    public const string MutedText = "toast-muted", SoundOnText = "toast-sound-on";

    /// <summary>The template of the short note M shows.</summary>
    public const string ToastTemplate = "Prefabs/Notices/Toast";

    /// <summary>The short note over everything that says what M did.</summary>
    public Toast Toast { get; } = new(ToastTemplate);

    /// <summary>M: mutes or unmutes, and says which for a moment.</summary>
    public void ToggleMute()
    {
        Settings.Muted = !Settings.Muted;
        Toast.Show(Localize.Instance.Get(Settings.Muted ? MutedText : SoundOnText));
    }

    /// <summary>The keyboard's focus over the game's screens.</summary>
    public UiFocus Focus => devices.Focus;

    /// <summary>Holds or releases one reason to be paused (window focus, minimising, script, exit); the engine sends one pause and one resume.</summary>
    public void SetPaused(PauseReason reason, bool paused)
    {
        if (paused) Engine.Pause(reason);
        else Engine.Resume(reason);
    }

    /// <summary>Ends the session after the current frame; safe from any thread (a signal's).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>True once something asked the session to end after the current frame (a script's quit, Quit in the menu).</summary>
    public bool QuitRequested => quitRequested;

    public void Schedule(IReadOnlyList<ScriptStep> steps)
    {
        foreach (var step in steps) Host.At(step.Frame, _ => RunStep(step));
        // A script of screenshots and dumps only watches: the player's own mouse and keys stay live.
        ScriptDriven = steps.Any(s => s.IsInput);
    }

    /// <summary>Loads the scene and runs frames until something ends the session; always pauses before returning.</summary>
    public void Run()
    {
        Exception? failure = null;
        try
        {
            Engine.LoadScene(ChooseScene(options.Scene));
            while (!quitRequested)
            {
                if (options.Frames is { } limit && Engine.Time.FrameCount >= limit) break;
                var device = frontend.Poll();
                if (device.CloseRequested) break;
                Host.FrameTime = FrameTimeOf(device);
                Host.Input.ScreenSize = device.ScreenSize;
                if (frontend.HasWindow) Apply(device);
                Host.Step();
                Menu.Step();
                Toast.Step(Host.FrameTime);
                if (scriptFault != null) throw scriptFault;
                foreach (var dump in dumpsAfterFrame) WriteDump(dump);
                dumpsAfterFrame.Clear();
                AdvanceSplash(Host.FrameTime);
                var last = quitRequested || (options.Frames is { } n && Engine.Time.FrameCount >= n);
                if (last && options.Screenshot is { } shot) screenshotsAfterFrame.Add(shot);
                // The splash covers the whole window; the menu, once opened, is what the player asked to see, splash or not.
                frontend.Draw(new FrameToDraw(Engine, SplashShowing && !Menu.IsOpen, screenshotsAfterFrame, photoWanted ? Album : null, FocusRing(), OverButton()));
                screenshotsAfterFrame.Clear();
                photoWanted = false;
                ReportPhotos();
                photoToast.Step(Host.FrameTime);
            }
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            Finish(failure);
        }
    }

    /// <summary>
    /// Ends the session once, however it ends: the pause is sent, so the time away starts now and its
    /// save is made, and the state dump is written. Also run from outside the loop when the display is lost.
    /// </summary>
    public void Finish(Exception? failure = null)
    {
        if (finished) return;
        finished = true;
        devices.Closing();
        Engine.Pause(PauseReason.Quitting);
        // A photo taken as the game closes is still written.
        album?.Flush();
        // A failed run's objects are not a state worth reading (a player never loaded reads as money 0),
        // and nothing written here may hide the error that stopped it.
        if (options.DumpState is { } dump)
        {
            if (failure == null) StateDump.Write(Engine, dump);
            else StateDump.WriteFailed(dump, failure.Message);
        }
    }

    // Each photo written (or not) since the last frame is told in a toast and the log.
    private void ReportPhotos()
    {
        if (album == null) return;
        while (album.TryTakeSaved(out var photo))
        {
            if (photo.Path is { } path)
            {
                Log.Info($"photo saved to {path}");
                photoToast.Show(Localize.Instance.Get(PhotoSavedKey).Replace("{file}", Path.GetFileName(path), StringComparison.Ordinal));
            }
            else
            {
                Log.Warning($"photo could not be saved: {photo.Failure}");
                photoToast.Show(Localize.Instance.Get(PhotoFailedKey));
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
                var p = ReferenceFrame.ReferenceToScreen(step.Position, Host.Input.ScreenSize);
                Host.PointerDown(p.X, p.Y);
                break;
            case ScriptAction.Up:
                Host.PointerUp();
                break;
            case ScriptAction.Key:
                devices.Script(step.Button, step.Held);
                // A key named alone is a press: down in its frame, up in the next.
                if (step.Tap) Host.At(step.Frame + 1, _ => devices.Script(step.Button, false));
                break;
            case ScriptAction.Click:
                Click(step);
                break;
            // A script's pause stands for the app leaving the foreground.
            case ScriptAction.Pause:
                Engine.Pause(PauseReason.FocusLost);
                break;
            case ScriptAction.Resume:
                Engine.Resume(PauseReason.FocusLost);
                break;
            case ScriptAction.Menu:
                Menu.Back();
                break;
            case ScriptAction.Screenshot:
                screenshotsAfterFrame.Add(step.Argument);
                break;
            case ScriptAction.Photo:
                TakePhoto();
                break;
            case ScriptAction.Dump:
                dumpsAfterFrame.Add(step);
                break;
            case ScriptAction.Quit:
                // The quit frame still runs; the loop stops after it.
                quitRequested = true;
                break;
        }
    }

    // A dump that cannot be written is the script's fault: stop naming its line, as for any bad step.
    private void WriteDump(ScriptStep step)
    {
        try
        {
            StateDump.Write(Engine, step.Argument);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{options.Script} line {step.Line}: the state dump \"{InputScript.Quote(step.Argument)}\" could not be written: {e.Message}");
        }
    }

    private void Click(ScriptStep step)
    {
        var target = Engine.Find(step.Argument)?.GetComponent<RectTransform>();
        if (target == null)
        {
            scriptFault = new ScriptException($"{options.Script} line {step.Line}: expected an active UI object named \"{InputScript.Quote(step.Argument)}\" at frame {step.Frame}, found none");
            return;
        }
        var p = ReferenceFrame.ReferenceToScreen(target.Rect.Center, Host.Input.ScreenSize);
        Host.PointerDown(p.X, p.Y);
        Host.At(step.Frame + 1, h => h.PointerUp());
    }
}
