using Velmora.Platform.Core;

namespace Velmora.Desktop.Startup;

/// <summary>
/// The one way the program refuses to start or to go on: bad input, no display, a data folder another
/// copy holds. The message goes to the log (standard error and, once it is open, velmora.log); where
/// the game was started with nothing reading standard error (a double click, the applications menu),
/// the program also shows it in a notice the player sees before it ends (<see cref="RefusalNotice"/>).
/// </summary>
public static class Refusal
{
    private static readonly object Gate = new();
    private static RefusalNotice? notice;

    /// <summary>Says <paramref name="message"/> and gives back <paramref name="exitCode"/>, for a caller that stops with it.</summary>
    public static int Stop(int exitCode, string message) => Stop(exitCode, message, RefusalNotice.CouldNotStart);

    /// <summary>
    /// As <see cref="Stop(int, string)"/>, with the notice's first line chosen by the caller (a second copy
    /// says the game is running already); null when the player needs no notice (the running copy came to the front).
    /// </summary>
    public static int Stop(int exitCode, string message, string? headline)
    {
        Say(message);
        if (headline != null) lock (Gate) notice?.Refuse(headline, message);
        return exitCode;
    }

    /// <summary>The log's path from now on, for the notice to name; null while no log file is open.</summary>
    public static void LogAt(string? path)
    {
        lock (Gate)
        {
            if (notice != null) notice.LogPath = path;
        }
    }

    /// <summary>From now on the program's refusals gather into a notice, when nobody reads its standard error (the game program's first statements).</summary>
    internal static void BeginProgram()
    {
        lock (Gate) notice = StandardErrorReader.Present() ? null : new RefusalNotice();
        // A fault on another thread ends the process at once; a player without a terminal is told which first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            lock (Gate) notice?.Refuse(RefusalNotice.Stopped, e.ExceptionObject is Exception fault ? $"{fault.GetType().Name}: {fault.Message}" : "an unknown fault");
            ShowNotice();
        };
    }

    /// <summary>Shows the gathered notice where the system allows, if the program refused anything; returns once the player has closed it.</summary>
    internal static void ShowNotice()
    {
        RefusalNotice? shown;
        lock (Gate) shown = notice is { Refused: true } ? notice : null;
        if (shown == null) return;
        var text = shown.Text();
        if (OperatingSystem.IsWindows()) Windows.GuiConsole.Show(text);
        else if (OperatingSystem.IsMacOS()) MacAlert.Show(text);
        else if (!X11NoticeWindow.Show(text, Path.Combine(AppContext.BaseDirectory, "resources"))) Say("the notice could not be shown: there is no X display to show it on");
    }

    // The log's sinks include standard error once the host has opened them; before that, only standard error is there.
    private static void Say(string message)
    {
        if (LogSinks.AnyOpen)
        {
            Log.Fault(message);
            return;
        }
        try
        {
            Console.Error.WriteLine("velmora: " + message);
        }
        catch (IOException)
        {
            // Standard error is closed: the notice, where there is one, is all that is left.
        }
    }
}
