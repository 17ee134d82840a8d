namespace Velmora.Desktop;

/// <summary>
/// The window's switches for tests and measurements, beyond the command line. A program started from
/// the command line reads them from the environment (<see cref="FromEnvironment"/>), so a test or a
/// script sets them for a child process there; a caller that runs the host in its own process sets
/// them in <see cref="HostOptions.Switches"/>.
/// </summary>
/// <param name="WholeFrames">Every frame drawn whole, keeping nothing from the last, so a frame drawn in part can be compared with it (VELMORA_WHOLE_FRAMES=1).</param>
/// <param name="ReportRedraws">Each screenshot says on standard error what its frame drew again (VELMORA_WHOLE_FRAMES set to 1 or 0).</param>
/// <param name="ScreenshotsFromScreen">Screenshots read from the screen once the frame is shown, as a player sees it (VELMORA_SCREENSHOT_FROM_SCREEN=1).</param>
/// <param name="PictureInTexture">The window's picture kept in a texture of its own even where the back buffer could keep it (VELMORA_WINDOW_PICTURE=texture).</param>
/// <param name="PrintStartupTimes">When the first frame and the first frame of the top screen were drawn, on standard error, for any build (VELMORA_STARTUP_TIMES=1).</param>
public sealed record WindowSwitches(
    bool WholeFrames = false, bool ReportRedraws = false, bool ScreenshotsFromScreen = false, bool PictureInTexture = false, bool PrintStartupTimes = false)
{
    public static WindowSwitches None { get; } = new();

    /// <summary>The switches the environment variables set, read through <paramref name="variable"/> (the process's environment by default).</summary>
    public static WindowSwitches FromEnvironment(Func<string, string?>? variable = null)
    {
        variable ??= Environment.GetEnvironmentVariable;
        var whole = variable("VELMORA_WHOLE_FRAMES");
        return new WindowSwitches(
            WholeFrames: whole == "1",
            ReportRedraws: whole is "1" or "0",
            ScreenshotsFromScreen: variable("VELMORA_SCREENSHOT_FROM_SCREEN") == "1",
            PictureInTexture: variable("VELMORA_WINDOW_PICTURE") == "texture",
            PrintStartupTimes: variable("VELMORA_STARTUP_TIMES") == "1");
    }
}
