using Velmora.Platform.Hosting;

namespace Velmora.Desktop;

/// <summary>What the command line asked of this run.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Language { get; init; }
    /// <summary>The window's size when <see cref="FitsScreen"/> is off.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The window opens where the player left it, else as large as fits the screen (a launch without --size); off, at <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool FitsScreen { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }

    /// <summary>A window's frames advance the game by exactly 1/60 s each, as headless frames do, however long they take to draw.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>Stop after this many frames; null runs until closed or quit.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>The folder whose Velmora folder takes the photos (F12); null is the system's pictures folder.</summary>
    public string? PicturesDir { get; init; }
    public string? Script { get; init; }
    public int TimeOffsetMinutes { get; init; }
    public string? DumpState { get; init; }

    /// <summary>A file that gets the progress of every save, before and after it is written (the reliability trials read it).</summary>
    public string? TraceSaves { get; init; }

    /// <summary>The scene to load; null picks "MainScene" when it exists, else "Sample".</summary>
    public string? Scene { get; init; }

    /// <summary>Anti-aliasing; null keeps the stored setting (Auto when none is stored).</summary>
    public Rendering.RenderQuality? Quality { get; init; }

    /// <summary>The 3D scene's share of the window's width and height, pinned; null adapts it to the frame rate (pinned at 1 for scripts, fixed frame times and screenshots).</summary>
    public float? RenderScale { get; init; }

    /// <summary>Music and effects volumes (0 to 1) for this run; null keeps the game's own.</summary>
    public (float Music, float Effects)? Volume { get; init; }

    /// <summary>How the local ad network behaves; null keeps its defaults.</summary>
    public Platform.Sdk.AdNetworkSettings? Ads { get; init; }

    /// <summary>The window's switches for tests and measurements; the command line takes them from the environment.</summary>
    public WindowSwitches Switches { get; init; } = WindowSwitches.None;

    /// <summary>Changes to the host beyond the command line, for a caller that runs the host in its own process (a test's resources and component types).</summary>
    public Func<GameHostOptions, GameHostOptions>? Compose { get; init; }

    /// <summary>
    /// The game host this run asks for: the window or the headless preset (or <paramref name="preset"/>, a
    /// test's), with the command line's choices.
    /// </summary>
    public GameHostOptions GameHost(GameHostOptions? preset = null)
    {
        var offset = TimeSpan.FromMinutes(TimeOffsetMinutes);
        preset ??= Headless ? GameHostOptions.Headless(Seed, offset) : GameHostOptions.Window(Seed, offset);
        var chosen = preset with { DataFolder = DataDir, Language = Language, AdSettings = Ads, Stored = Menu.DesktopSettings.Entries };
        return Compose?.Invoke(chosen) ?? chosen;
    }
}
