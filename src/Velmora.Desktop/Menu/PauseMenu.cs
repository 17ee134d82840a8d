using System.Globalization;
using R3;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Menu;

/// <summary>The menu's pages; <see cref="Closed"/> when it is not shown.</summary>
public enum MenuPage { Closed, Main, Settings, Records }

/// <summary>
/// The host's pause menu: Resume, Settings and Quit, and the settings page. It is drawn by the UI
/// toolkit over everything (a modal canvas above the ad overlay) but is no dialog of the game: while it
/// is open the engine is suspended for <see cref="PauseReason.Menu"/>, so the game stands still without
/// hearing an application pause, and the host delivers the pointer to the menu with an event system
/// and an input state of its own. The game's input is left unread meanwhile, as when away, so a click
/// in the menu never reaches the stage.
/// </summary>
public sealed class PauseMenu
{
    public const string TemplatePath = "Prefabs/Menu/PauseMenu";

    /// <summary>The name of the menu's root object.</summary>
    public const string ObjectName = "PauseMenu";

    // A focused button stands this much larger; a focused settings row lights the band behind it.
    private const float FocusScale = 1.08f;

    /// <summary>The menu's own click, the same sound the game's buttons make.</summary>
    public const string ClickSound = "Sounds/click";
    private const float ClickVolume = 0.8f;

    /// <summary>The lit row moving: its own soft tap, quieter than a click.</summary>
    public const string FocusSound = "Sounds/menu_move";
    private const float FocusVolume = 0.7f;

    private static readonly RenderQuality[] Qualities = [RenderQuality.Auto, RenderQuality.Low, RenderQuality.High];

    // The rows the keys and the pad move through, page by page, top to bottom.
    private static readonly string[] MainRows = ["main/button_resume", "main/button_settings", "main/button_howto", "main/button_records", "main/button_photo", "main/button_quit"];
    private static readonly string[] SettingsRows =
        ["settings/music", "settings/effects", "settings/mute", "settings/fullscreen", "settings/ghost", "settings/language", "settings/quality", "settings/button_back"];
    private static readonly string[] RecordsRows = ["records/card/" + UI.RecordsBook.CLOSE_NAME];

    private readonly Engine engine;
    private readonly InputState levels;
    private readonly DesktopSettings settings;
    private readonly Action quit;
    private readonly Action photo;
    private readonly InputState input = new();
    private readonly Dictionary<string, Action> actions = new(StringComparer.Ordinal);
    private UiEventSystem events = new();
    private GameObject? root;
    private GameObject? mainPage;
    private GameObject? settingsPage;
    private GameObject? recordsPage;
    private int focus;
    private bool? confirmWasHeld;
    private bool confirmArmed;

    /// <param name="engine">The session's engine, which the menu suspends and draws its objects in.</param>
    /// <param name="levels">The host's device levels, which the menu reads for its own pointer.</param>
    /// <param name="settings">What the settings page shows and changes.</param>
    /// <param name="quit">Ends the session, as closing the window does.</param>
    /// <param name="photo">Takes a photo of the next frame (the menu is closed first, so it is not in it).</param>
    public PauseMenu(Engine engine, InputState levels, DesktopSettings settings, Action quit, Action? photo = null)
    {
        this.engine = engine;
        this.levels = levels;
        this.settings = settings;
        this.quit = quit;
        this.photo = photo ?? (() => { });
        settings.Changed += ShowValues;
    }

    public MenuPage Page { get; private set; }

    /// <summary>The menu's button under the pointer while the menu is open.</summary>
    public Button? Hovered => IsOpen ? events.Hovered : null;
    public bool IsOpen => Page != MenuPage.Closed;

    /// <summary>The menu's root object once it was first opened; it then lives for the whole session.</summary>
    public GameObject? Root => root;

    /// <summary>Opens the main page and stands the game still.</summary>
    public void Open()
    {
        if (IsOpen) return;
        Build();
        // What is held now was held before the menu came up: only presses made in the menu count there.
        CopyLevels();
        input.Next();
        // Nor does a press left on a menu button when it was last closed by a key.
        events = new UiEventSystem();
        root!.SetActive(true);
        (confirmWasHeld, confirmArmed) = (null, false);
        engine.Pause(PauseReason.Menu);
        Show(MenuPage.Main);
    }

    /// <summary>Closes the menu; the game plays on from where it stood.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        root!.SetActive(false);
        Page = MenuPage.Closed;
        engine.Resume(PauseReason.Menu);
    }

    /// <summary>The pause key: opens the menu, or closes it from any page.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Esc: opens the menu; on the settings page goes back to the main page; on the main page closes it.</summary>
    public void Back()
    {
        switch (Page)
        {
            case MenuPage.Closed: Open(); break;
            case MenuPage.Settings or MenuPage.Records: Show(MenuPage.Main); break;
            default: Close(); break;
        }
    }

    /// <summary>Delivers this frame's pointer to the menu while it is open; call once a frame, after the device levels are set.</summary>
    public void Step()
    {
        if (!IsOpen) return;
        CopyLevels();
        events.Deliver(engine, input.Next());
    }

    private void CopyLevels()
    {
        input.ScreenSize = levels.ScreenSize;
        input.PointerPosition = levels.PointerPosition;
        input.PointerHeld = levels.PointerHeld;
        input.KeysHeld = levels.KeysHeld;
    }

    private void Show(MenuPage page)
    {
        Page = page;
        mainPage!.SetActive(page == MenuPage.Main);
        settingsPage!.SetActive(page == MenuPage.Settings);
        if (page == MenuPage.Records) ShowRecords();
        else recordsPage?.SetActive(false);
        focus = 0;
        ShowFocus();
        ShowValues();
    }

    private string[] Rows => RowsOf(Page);

    /// <summary>The rows of a page in the order the keys walk them; a layout lays them out in that reading order.</summary>
    internal static string[] RowsOf(MenuPage page) => page switch
    {
        MenuPage.Settings => SettingsRows,
        MenuPage.Records => RecordsRows,
        _ => MainRows,
    };

    // The records book as a page of the menu: made when first asked for, filled again each time it shows.
    private void ShowRecords()
    {
        if (recordsPage is not { IsDestroyed: false })
        {
            recordsPage = Template.Instantiate(UI.RecordsBook.TEMPLATE, root!.Transform);
            recordsPage.Name = "records";
            recordsPage.GetComponent<UI.RecordsBook>()!.Closed = () => Show(MenuPage.Main);
            OnClick("records/card/" + UI.RecordsBook.CLOSE_NAME, () => Show(MenuPage.Main));
        }
        recordsPage.SetActive(true);
        recordsPage.GetComponent<UI.RecordsBook>()!.OnLocalize();
    }

    /// <summary>The row the keys and the pad act on, by its path in the menu; null when the menu is closed.</summary>
    public string? FocusedRow => IsOpen ? Rows[focus] : null;

    /// <summary>Up (-1) or down (+1) a row, round the page.</summary>
    public void MoveFocus(int by)
    {
        if (!IsOpen) return;
        focus = (focus + by + Rows.Length) % Rows.Length;
        ShowFocus();
        Platform.Audio.AudioSystem.Of(engine).PlayOneShot(FocusSound, FocusVolume, layer: Platform.Audio.AudioLayer.Overlay);
    }

    /// <summary>Left (-1) or right (+1) on the focused row: a step of a volume, the next language or quality, a switch flipped.</summary>
    public void ChangeFocused(int by)
    {
        if (!IsOpen) return;
        var row = Rows[focus];
        if (actions.ContainsKey(row + "/switch")) Act(row + "/switch");
        else if (actions.ContainsKey(row + "/less")) Act(row + (by < 0 ? "/less" : "/more"));
        ShowFocus();
    }

    /// <summary>Presses the focused row: its button, the switch of a switch row, a step up of any other.</summary>
    public void PressFocused()
    {
        if (!IsOpen) return;
        var row = Rows[focus];
        if (actions.ContainsKey(row)) Act(row);
        else ChangeFocused(1);
    }

    /// <summary>
    /// The level of the confirm key (Enter, the gamepad's south button), once a frame while the menu is open:
    /// a press made in the menu presses the focused row when it is let go, and a key already held when the
    /// menu opened does nothing when let go.
    /// </summary>
    public void ConfirmHeld(bool held)
    {
        if (confirmWasHeld is { } was)
        {
            if (held && !was) confirmArmed = true;
            if (!held && was && confirmArmed)
            {
                confirmArmed = false;
                PressFocused();
            }
        }
        confirmWasHeld = held;
    }

    private void Act(string path) => actions[path]();

    private void ShowFocus()
    {
        if (root is not { IsDestroyed: false }) return;
        foreach (var rows in new[] { MainRows, SettingsRows, RecordsRows })
            for (var i = 0; i < rows.Length; i++)
            {
                var focused = rows == Rows && i == focus;
                // A settings row lights a band behind it; a button stands a little larger.
                if (rows == RecordsRows && recordsPage is not { IsDestroyed: false }) continue;
                var part = Part(rows[i]);
                if (part.Find("focus") is { } band) band.GameObject.SetActive(focused);
                else part.LocalScale = focused ? new System.Numerics.Vector3(FocusScale, FocusScale, 1f) : System.Numerics.Vector3.One;
            }
    }

    private void Build()
    {
        if (root is { IsDestroyed: false }) return;
        root = Template.Instantiate(TemplatePath);
        root.KeepOnLoad();
        root.SetActive(false);
        mainPage = Part("main").GameObject;
        settingsPage = Part("settings").GameObject;
        OnClick("main/button_resume", Close);
        OnClick("main/button_settings", () => Show(MenuPage.Settings));
        // How to play: the guide teaches the next runs again, from the first step; the menu gives the game back.
        OnClick("main/button_howto", () =>
        {
            Run.RunHint.AskForGuide();
            Close();
        });
        OnClick("main/button_quit", quit);
        OnClick("main/button_records", () => Show(MenuPage.Records));
        OnClick("main/button_photo", () =>
        {
            Close();
            photo();
        });
        OnClick("settings/ghost/switch", () => Util.Constants.ProgressSchema.GhostOn.Save(!Util.Constants.ProgressSchema.GhostOn.Load()));
        OnClick("settings/button_back", () => Show(MenuPage.Main));
        OnClick("settings/music/less", () => settings.MusicVolume -= DesktopSettings.VolumeStep);
        OnClick("settings/music/more", () => settings.MusicVolume += DesktopSettings.VolumeStep);
        OnClick("settings/effects/less", () => settings.EffectsVolume -= DesktopSettings.VolumeStep);
        OnClick("settings/effects/more", () => settings.EffectsVolume += DesktopSettings.VolumeStep);
        OnClick("settings/mute/switch", () => settings.Muted = !settings.Muted);
        OnClick("settings/fullscreen/switch", () => settings.Fullscreen = !settings.Fullscreen);
        OnClick("settings/language/less", () => StepLanguage(-1));
        OnClick("settings/language/more", () => StepLanguage(1));
        OnClick("settings/quality/less", () => settings.Quality = Next(Qualities, settings.Quality, -1));
        OnClick("settings/quality/more", () => settings.Quality = Next(Qualities, settings.Quality, 1));
    }

    private void StepLanguage(int by)
    {
        Localize.Instance.ChooseLanguage(Next(Localize.LanguageNames, Localize.Instance.LanguageName, by));
        ShowValues();
    }

    private static T Next<T>(IReadOnlyList<T> values, T current, int by)
    {
        var at = 0;
        for (var i = 0; i < values.Count; i++)
            if (EqualityComparer<T>.Default.Equals(values[i], current)) at = i;
        return values[(at + by + values.Count) % values.Count];
    }

    private void ShowValues()
    {
        if (root is not { IsDestroyed: false }) return;
        var l = Localize.Instance;
        Write("settings/music/value", Percent(settings.MusicVolume));
        Write("settings/effects/value", Percent(settings.EffectsVolume));
        ShowSwitch("settings/mute/switch", settings.Muted);
        ShowSwitch("settings/fullscreen/switch", settings.Fullscreen);
        ShowSwitch("settings/ghost/switch", Util.Constants.ProgressSchema.GhostOn.Load());
        Write("settings/language/value", l.Get("language-" + l.LanguageName));
        Write("settings/quality/value", l.Get("quality-" + settings.Quality.ToString().ToLowerInvariant()));
    }

    private static string Percent(int volume) => volume.ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowSwitch(string path, bool on)
    {
        if (Part(path).GameObject.GetComponent<Image>() is { } plate) plate.Sprite = on ? "Images/button_positive" : "Images/button_negative";
        Write(path + "/value", Localize.Instance.Get(on ? "setting-on" : "setting-off"));
    }

    private void Write(string path, string text)
    {
        if (Part(path).GameObject.GetComponent<Text>() is { } label) label.Content = text;
    }

    private void OnClick(string path, Action action)
    {
        var button = Part(path).GameObject.GetComponent<Button>()
            ?? throw new TemplateException(TemplatePath, path, "has no Button");
        // The game is held under the menu: its clicks are the overlay's own sound. Each comes after
        // its row's change, so a volume step is heard at its new level.
        void Pressed()
        {
            action();
            Platform.Audio.AudioSystem.Of(engine).PlayOneShot(ClickSound, ClickVolume, layer: Platform.Audio.AudioLayer.Overlay);
        }
        button.Click.Subscribe(_ => Pressed());
        actions[path] = Pressed;
    }

    // The template's layout is part of this code: a missing part is a broken build, named.
    private Transform Part(string path) =>
        root!.Transform.FindPath(path) ?? throw new TemplateException(TemplatePath, path, "is missing");
}
