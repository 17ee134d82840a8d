using Velmora.Desktop.Scripting;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;

namespace Velmora.Desktop;

public static class Program
{
    /// <summary>Exit code of a run stopped by bad input: a script line, a scene or template.</summary>
    public const int BadInput = 2;

    /// <summary>Exit code when the window cannot be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>Exit code of a headless run in which a component's hook failed (the game went on; the log has each failure).</summary>
    public const int HookFailed = 4;

    public static int Main(string[] args)
    {
        // A Windows build has no console of its own: a refusal is also shown in a message box there.
        var notice = OperatingSystem.IsWindows() ? Windows.GuiConsole.Start() : null;
        var code = HostCommandLine.Run(args, Run);
        if (code == BadInput && notice != null && OperatingSystem.IsWindows()) Windows.GuiConsole.Show(notice);
        return code;
    }

    public static int Run(HostOptions options)
    {
        NativeHeap.FixThresholds();
        // The build's configuration is checked before anything runs; the message names the field, never its value.
        try
        {
            _ = BuildConfig.Current;
        }
        catch (BuildConfigException e)
        {
            Console.Error.WriteLine("velmora: " + e.Message);
            return BadInput;
        }
        catch (Exception e) when (e is ResourceException or IOException or UnauthorizedAccessException)
        {
            // The file's content is never quoted: it holds secrets.
            Console.Error.WriteLine($"velmora: the build configuration {Path.Combine(Resources.Root, BuildConfig.ResourcePath + ".json")} cannot be read: {e.Message}");
            return BadInput;
        }
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Use(options.DataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("velmora: " + e.Message);
            return BadInput;
        }
        using var logs = new LogSinks(dataFolder);
        // One copy of the game plays a data folder at a time: what a second one bought would never be saved.
        if (Preferences.Current.UnsavedReason == Preferences.HeldElsewhere)
        {
            Log.Fault($"{Preferences.HeldElsewhere} ({dataFolder}): close that copy first, or give this one another --data-dir");
            return BadInput;
        }
        ComponentTypes.RegisterAll();
        try
        {
            // Read the script first: a malformed line should stop the run before a window opens.
            var steps = options.Script != null ? InputScript.Load(options.Script) : [];
            using IFrontend frontend = options.Headless ? new HeadlessFrontend() : new WindowFrontend(options, Resources.Root);
            var session = new SessionDriver(options, frontend);
            session.Schedule(steps);
            session.Run();
            if (options.Headless && session.Engine.HookErrorCount > 0)
            {
                Log.Fault($"{session.Engine.HookErrorCount} component hook failure(s) during the run; see the log above");
                return HookFailed;
            }
            return 0;
        }
        catch (ScriptException e)
        {
            Log.Fault(e.Message);
            return BadInput;
        }
        catch (NoDisplayException e)
        {
            Log.Fault(e.Message);
            return NoWindow;
        }
        catch (Exception e) when (e is ResourceException or TemplateException)
        {
            Log.Fault(e.Message);
            return BadInput;
        }
    }
}
