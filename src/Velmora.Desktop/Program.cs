using Velmora.Desktop.Scripting;
using Velmora.Desktop.Startup;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.Desktop;

public static class Program
{
    /// <summary>Exit code of a fault nothing expected (its trace is in the log).</summary>
    public const int Fault = 1;

    /// <summary>Exit code of a run stopped by bad input: a script line, a scene or template.</summary>
    public const int BadInput = 2;

    /// <summary>Exit code when the window cannot be opened, or the system lacks a library the game needs (the message names it).</summary>
    public const int NoWindow = 3;

    /// <summary>Exit code when the display went away during the session (the pause and the save were made first).</summary>
    public const int DisplayLost = 3;

    /// <summary>Exit code of a headless run in which a component's hook failed (the game went on; the log has each failure).</summary>
    public const int HookFailed = 4;

    public static int Main(string[] args)
    {
        // The graphics driver's probe runs in a process of its own: this program, started for nothing else.
        if (OperatingSystem.IsWindows() && args is [Windows.WglPreflight.ProbeOption]) return Windows.WglPreflight.RunProbe();
        // First of all, and held to the process's end: a signal from here on ends the session as a quit
        // does, one that comes before the session starts ends it as soon as it starts, and one during
        // the shutdown of a finished session changes nothing.
        QuitSignals.Process = new QuitSignals(forWholeProcess: true);
        // Started with nothing reading standard error (a double click, the applications menu), a refusal is also shown in a notice.
        Refusal.BeginProgram();
        var code = HostCommandLine.Run(args, RunToTheEnd);
        Refusal.ShowNotice();
        return code;
    }

    // The game program has the last word on a fault nothing else caught: its trace goes to the log,
    // its name to the player. A caller of Run (a test) sees the fault itself.
    private static bool lastWord;

    private static int RunToTheEnd(HostOptions options)
    {
        lastWord = true;
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            return Faulted(e);
        }
    }

    public static int Run(HostOptions options)
    {
        NativeHeap.FixThresholds();
        using var host = GameWorld.Create(options.GameHost());
        // The build's configuration and the data folder are checked before anything runs.
        if (StartChecks.Configuration() is { } problem) return Refusal.Stop(BadInput, problem);
        var dataFolder = DataFolder.Path;
        using var logs = new LogSinks(dataFolder);
        Refusal.LogAt(logs.FilePath);
        if (Preflight.Cryptography() is { } missing) return Refusal.Stop(NoWindow, missing);
        if (StartChecks.DataFolderHeld() is { } held)
        {
            // The player asked for the game, which is open already: its window comes forward instead, where the system allows.
            return !options.Headless && SecondCopy.BringForward(dataFolder)
                ? Refusal.Stop(BadInput, held + "; its window was brought to the front", headline: null)
                : Refusal.Stop(BadInput, held, RefusalNotice.AlreadyRunning);
        }
        // The fonts, the master-data table and the translation table, before a window opens.
        if (ResourceChecks.Problem(window: !options.Headless, gameScene: SessionDriver.ChooseScene(options.Scene) == "MainScene") is { } broken)
            return Refusal.Stop(BadInput, broken);
        try
        {
            // Read the script first: a malformed line should stop the run before a window opens.
            var steps = options.Script != null ? InputScript.Load(options.Script) : [];
            using IFrontend frontend = options.Headless ? new HeadlessFrontend() : new WindowFrontend(options, Resources.Root);
            var session = new SessionDriver(host, options, frontend);
            session.Schedule(steps);
            // A signal is a quit like closing the window; a lost display shuts down from Xlib's handler.
            using var ownSignals = QuitSignals.Process == null ? new QuitSignals() : null;
            var signals = QuitSignals.Process ?? ownSignals!;
            signals.Attach(session.RequestQuit);
            using var trace = options.TraceSaves is { } tracePath ? new SaveTrace(tracePath, session.Engine) : null;
            if (frontend.HasWindow)
            {
                LostDisplay.Install(() => session.Finish());
                // A window destroyed by another program is a quit, as closing it is.
                ClosedWindow.Install(session.RequestQuit);
            }
            try
            {
                session.Run();
            }
            finally
            {
                signals.Detach();
            }
            if (signals.Received is { } signal) Log.Warning($"{signal} received: the session was paused, saved and ended");
            if (options.Headless && session.Engine.HookErrorCount > 0)
            {
                Log.Fault($"{session.Engine.HookErrorCount} component hook failure(s) during the run; see the log above");
                return HookFailed;
            }
            return 0;
        }
        catch (NoDisplayException e)
        {
            return Refusal.Stop(NoWindow, e.Message);
        }
        // A script line, a scene or template, or a save trace that is a pipe, a device or a second name of another file.
        catch (Exception e) when (e is ScriptException or ResourceException or TemplateException or NotARegularFileException)
        {
            return Refusal.Stop(BadInput, e.Message);
        }
        catch (Exception e) when (lastWord)
        {
            // While the log is open, so its trace is kept there.
            return Faulted(e);
        }
    }

    private static int Faulted(Exception e)
    {
        if (LogSinks.AnyOpen) Log.Fault(e.ToString());
        else Console.Error.WriteLine(e);
        return Refusal.Stop(Fault, $"{e.GetType().Name}: {e.Message}", RefusalNotice.Stopped);
    }
}
