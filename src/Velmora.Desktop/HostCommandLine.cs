/*
 * Turns the launch arguments into a HostOptions and hands it to the caller's run function. The
 * option fields describe each switch; Build gathers them under one root command with the checks
 * that need a parsed value, and Run parses, then either invokes the command or reports the errors.
 * Values with a format of their own pass through a Parse method, which returns the value or adds
 * an error to its result. An error ends the launch in Run before the run function is called, so
 * whatever a parser returns beside an error is never played with.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Sdk;

namespace Velmora.Desktop;

/// <summary>The host's command line: one contract for players, tests and scripted play.</summary>
public static class HostCommandLine
{
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saves and the log (default: $VELMORA_DATA_DIR, else the system's data folder; see README)", HelpName = "DIR" };
    /// <summary>
    /// Nullable, so that an absent option (null) stays apart from a seed of 0. ParseWhole takes the
    /// option's name because its error message has to begin with it.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random source, to replay a session exactly", HelpName = "N", CustomParser = r => ParseWhole(r, "--seed") };
    /// <summary>
    /// Has no parser or validator: the text goes into HostOptions.Language as typed, and a name the
    /// game does not know raises no error here.
    /// </summary>
    private static readonly Option<string?> Lang = new("--lang") { Description = "Language name or code standing in for the device language (en, ja, ko, zh-Hans, zh-Hant, es, pt); a language chosen in the settings wins", HelpName = "CODE" };
    private static readonly Option<(int W, int H)?> Size = new("--size")
    {
        Description = "Window size in pixels (default: as the window was left, else the largest 16:9, or 9:16 on a portrait screen, that fits the screen)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen and keep the setting (F11 and the settings switch it)" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "No window: frames as fast as possible at a fixed 1/60 s" };
    private static readonly Option<bool> FixedFrameTime = new("--fixed-frame-time") { Description = "In the window too, every frame advances the game by 1/60 s, so a script plays the same at any frame rate" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = ParseFrames };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the window as PNG at the end", HelpName = "PATH" };
    private static readonly Option<string?> PicturesDir = new("--pictures-dir") { Description = "Folder whose Velmora folder takes the photos (F12); default the system's pictures folder", HelpName = "DIR" };
    private static readonly Option<string?> Script = new("--script") { Description = "Timeline of input, one step a line (see README)", HelpName = "FILE" };
    /// <summary>
    /// Not nullable, unlike the other numbers: an absent option gives 0, which already means an
    /// unshifted clock.
    /// </summary>
    private static readonly Option<int> TimeOffset = new("--time-offset-minutes")
    {
        Description = "Shift the local clock the game sees by N minutes",
        HelpName = "N",
        CustomParser = ParseTimeOffset,
    };
    private static readonly Option<string?> DumpState = new("--dump-state") { Description = "At exit, write the game's state as JSON", HelpName = "PATH" };
    private static readonly Option<string?> TraceSaves = new("--trace-saves") { Description = "Append the progress of every save, before and after it is written, to FILE as JSON lines (for reliability trials)", HelpName = "FILE" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Scene to load (default: MainScene when it exists, else Sample)", HelpName = "NAME" };
    private static readonly Option<RenderQuality?> Quality = new("--quality")
    {
        Description = "Anti-aliasing: auto (by the renderer), low (an edge filter) or high (multisampling); default: the stored setting",
        HelpName = "auto|low|high",
        CustomParser = ParseQuality,
    };
    private static readonly Option<float?> RenderScale = new("--render-scale")
    {
        Description = "Draw the 3D scene at this share of the window's size, 0.35 to 1, instead of adapting it to hold the frame rate (scripts, --fixed-frame-time and --screenshot pin it at 1)",
        HelpName = "S",
        CustomParser = ParseRenderScale,
    };
    private static readonly Option<(float, float)?> Volume = new("--volume")
    {
        Description = "Music and effects volumes for this run, each 0 to 1 (0,0 is silence)",
        HelpName = "MUSIC,EFFECTS",
        CustomParser = ParseVolume,
    };
    private static readonly Option<AdNetworkSettings?> Ads = new("--ads")
    {
        Description = "The local ad network: load delay in seconds, fill rate, display-failure rate, video length in seconds (default 1,1,0,5)",
        HelpName = "DELAY,FILL,FAILURE,LENGTH",
        CustomParser = ParseAds,
    };

    /// <summary>
    /// Builds the command without starting anything: run is called only when the parse result is
    /// invoked, and its return value becomes the exit code.
    /// </summary>
    public static RootCommand Build(Func<HostOptions, int> run)
    {
        var root = new RootCommand("Velmora, a casual ski-jump game");
        // An option missing from this list is rejected on the command line as unknown. A new one
        // needs three places: its field, this array and its line in ToOptions.
        foreach (var o in new Option[] { DataDir, Seed, Lang, Size, Fullscreen, Headless, FixedFrameTime, Frames, Screenshot, PicturesDir, Script, TimeOffset, DumpState, TraceSaves, Scene, Quality, RenderScale, Volume, Ads })
            root.Options.Add(o);
        // Refuses a wrong file name before the game starts, rather than at the end of the run when
        // the picture is due. An absent option reads as null and passes.
        Screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } path && !Scripting.InputScript.IsPngPath(path))
                r.AddError($"--screenshot {path}: the file name must end in .png (screenshots are PNG)");
        });
        // The path is made absolute first, so a bare state.json is checked against the current
        // folder, and out/state.json against the out folder inside it. Empty text is skipped
        // because GetFullPath throws on it; a root path has no parent folder and passes this
        // check.
        DumpState.Validators.Add(r =>
        {
            // The dump goes into a folder the caller made: a mistyped path creates no folders.
            if (r.GetValueOrDefault<string?>() is { Length: > 0 } path && Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && !Directory.Exists(folder))
                r.AddError($"--dump-state {path}: the folder {folder} does not exist");
        });
        // Sits on the root command because it compares two options, in whichever order they were
        // typed.
        root.Validators.Add(r =>
        {
            if (r.GetValue(Headless) && r.GetValue(Screenshot) != null)
                r.AddError("--screenshot needs a window; it cannot be combined with --headless");
        });
        root.SetAction(parse => run(ToOptions(parse)));
        return root;
    }

    /// <summary>Parses and runs; a bad option is named on standard error and ends with the bad-input exit code.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run)
    {
        var parse = Build(run).Parse(args);
        // Errors are looked at before Invoke, so the library's own error output is not used and
        // the refusal goes through Startup.Refusal. A plain --help parses without errors and is
        // answered by Invoke, without calling run.
        if (parse.Errors.Count == 0) return parse.Invoke();
        // Every error is named, not just the first, so several bad options can be corrected in one
        // go. The exit code comes from the closing call below.
        foreach (var error in parse.Errors) Startup.Refusal.Stop(Program.BadInput, error.Message);
        return Startup.Refusal.Stop(Program.BadInput, "--help lists the options");
    }

    /// <summary>
    /// Copies the parsed values one to one; options not given arrive as null, false or 0, which
    /// HostOptions reads as no request. The window switches come from the environment instead.
    /// </summary>
    private static HostOptions ToOptions(ParseResult p)
    {
        var size = p.GetValue(Size);
        // The fallback numbers only fill Width and Height; what counts is whether size was null.
        // No --size gives 540 by 960 with FitsScreen on, while --size 540x960 gives the same
        // numbers with FitsScreen off, and so a window of exactly that size.
        var (w, h) = size ?? (540, 960);
        return new HostOptions
        {
            DataDir = p.GetValue(DataDir),
            Seed = p.GetValue(Seed),
            Language = p.GetValue(Lang),
            Width = w,
            Height = h,
            FitsScreen = size == null,
            Fullscreen = p.GetValue(Fullscreen),
            Headless = p.GetValue(Headless),
            FixedFrameTime = p.GetValue(FixedFrameTime),
            Frames = p.GetValue(Frames),
            Screenshot = p.GetValue(Screenshot),
            PicturesDir = p.GetValue(PicturesDir),
            Script = p.GetValue(Script),
            TimeOffsetMinutes = p.GetValue(TimeOffset),
            DumpState = p.GetValue(DumpState),
            TraceSaves = p.GetValue(TraceSaves),
            Scene = p.GetValue(Scene),
            Quality = p.GetValue(Quality),
            RenderScale = p.GetValue(RenderScale),
            Volume = p.GetValue(Volume),
            Ads = p.GetValue(Ads),
            Switches = WindowSwitches.FromEnvironment(),
        };
    }

    // A margin inside the calendar's own limits, so the session's time and the time away never step past them.
    private const int FirstYear = 2;
    private const int LastYear = 9998;

    /// <summary>True when the clock shifted by <paramref name="minutes"/> from <paramref name="now"/> stays among the dates the game can keep.</summary>
    public static bool ClockStaysInRange(DateTime now, int minutes)
    {
        // Both bounds are midnights and belong to the range: a shift that lands exactly on one is
        // accepted.
        var earliest = new DateTime(FirstYear, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        var latest = new DateTime(LastYear, 12, 31, 0, 0, 0, DateTimeKind.Unspecified);
        var shift = TimeSpan.FromMinutes(minutes);
        // Compares the shift with the room left instead of adding it to now, since a DateTime
        // pushed past its limits throws. With now in 2025, the largest int of minutes (about 4083
        // years) fits into the nearly 7974 years ahead and passes; the same distance backwards
        // exceeds the roughly 2023 years behind and fails.
        return shift >= TimeSpan.Zero ? latest - now >= shift : now - earliest >= -shift;
    }

    // Checks of a value live in its parser: a validator reading a value that did not parse would throw.
    private static int? ParseFrames(ArgumentResult result)
    {
        // ParseWhole has already added its error when it gives null, so returning here keeps it to
        // one message for one mistake.
        if (ParseWhole(result, "--frames") is not { } frames) return null;
        if (frames >= 1) return frames;
        result.AddError("--frames must be 1 or more");
        return null;
    }

    /// <summary>
    /// Returns 0 on failure because the option's type has no null; the added error, not the 0, is
    /// what stops the launch.
    /// </summary>
    private static int ParseTimeOffset(ArgumentResult result)
    {
        if (ParseWhole(result, "--time-offset-minutes") is not { } minutes) return 0;
        // Checked against the clock at the moment of parsing, so the offsets accepted depend on
        // today's date.
        if (ClockStaysInRange(DateTime.Now, minutes)) return minutes;
        result.AddError(string.Create(CultureInfo.InvariantCulture, $"--time-offset-minutes {minutes} moves the clock outside the dates the game can keep (years {FirstYear} to {LastYear})"));
        return 0;
    }

    // The runtime's own message names a type; a player needs to hear what was expected and what came.
    private static int? ParseWhole(ArgumentResult result, string name)
    {
        // Anything but exactly one token counts as empty text, which fails the parse below and is
        // reported as got "". The other parsers read their token the same way.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Takes digits with an optional leading sign, whatever the system's language: -90 and +90
        // pass; 1,000, 1.5 and a number too large for an int, such as 3000000000, are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{name} expects a whole number, got \"{text}\"");
        return null;
    }

    /// <summary>
    /// AdNetworkSettings.Parse knows the format and reports bad text by a FormatException; its
    /// message is reused with the option's name in front, so it reaches the player like any other
    /// bad option.
    /// </summary>
    private static AdNetworkSettings? ParseAds(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        try
        {
            return AdNetworkSettings.Parse(text);
        }
        catch (FormatException e)
        {
            result.AddError("--ads: " + e.Message);
            return null;
        }
    }

    private static (float, float)? ParseVolume(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The comma separates the two volumes, so decimals need a point: 0.8,1 gives music 0.8 and
        // effects 1, while 0,8,1 splits into three parts and is refused. NaN parses as a float but
        // fails the range check.
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var music)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var effects)
            && music is >= 0f and <= 1f && effects is >= 0f and <= 1f)
            return (music, effects);
        result.AddError($"--volume expects MUSIC,EFFECTS, each from 0 to 1 (like 0.8,1), got \"{text}\"");
        return null;
    }

    private static RenderQuality? ParseQuality(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Compares with the three names, ignoring case, rather than using Enum.Parse, which would
        // also accept numbers. A new quality level must be added here and to the texts that list
        // the choices.
        foreach (var q in new[] { RenderQuality.Auto, RenderQuality.Low, RenderQuality.High })
            if (string.Equals(text, q.ToString(), StringComparison.OrdinalIgnoreCase)) return q;
        result.AddError($"--quality expects auto, low or high, got \"{text}\"");
        return null;
    }

    private static float? ParseRenderScale(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The style allows digits and a decimal point only, so signs, spaces and exponents are
        // refused. The lower bound is the render scale controller's constant, but the message
        // below and the option's description spell out 0.35 and must be changed along with it.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s is >= Rendering.RenderScaleController.LowestFloor and <= 1f)
            return s;
        result.AddError($"--render-scale expects a share of the window from 0.35 to 1 (like 0.75), got \"{text}\"");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Either case of x separates the sides: 540x960 and 540X960 both give (540, 960), and
        // 540x960x2 fails on its three parts. NumberStyles.None admits bare digits only, so a sign
        // or a space is refused; 64 and 16384 themselves are accepted.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        result.AddError($"--size expects WIDTHxHEIGHT in pixels, each 64 to 16384 (like 540x960), got \"{text}\"");
        return null;
    }
}
