using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velmora.Desktop.Windows;

/// <summary>
/// On Windows, the copy of the game that holds a data folder (the process the Restart Manager names
/// as holding its velmora.lock) and its window, brought to the front: restored if minimised, then
/// made the foreground window, which Windows allows a program the player has just started.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class RunningCopy
{
    private const int Restore = 9;
    private const int ProcessInfoSize = 668;

    private static uint wantedProcess;
    private static nint foundWindow;

    /// <summary>True when the holder's window was found and made the foreground window.</summary>
    public static bool BringForward(string dataFolder)
    {
        // Where the Restart Manager names no holder (Wine's answers nothing), the game's own window in
        // another process stands for it: the window library's class, the game's title.
        wantedProcess = Holder(Path.Combine(dataFolder, "velmora.lock")) ?? 0;
        foundWindow = 0;
        _ = EnumWindows(&Visit, 0);
        if (foundWindow == 0) return false;
        if (IsIconic(foundWindow)) _ = ShowWindow(foundWindow, Restore);
        return SetForegroundWindow(foundWindow);
    }

    // The first process the Restart Manager says has the file open.
    private static uint? Holder(string file)
    {
        var key = stackalloc char[33];
        if (RmStartSession(out var session, 0, key) != 0) return null;
        try
        {
            var files = new[] { file };
            if (RmRegisterResources(session, 1, files, 0, 0, 0, null) != 0) return null;
            uint count = 4;
            var infos = stackalloc byte[ProcessInfoSize * 4];
            if (RmGetList(session, out var needed, ref count, infos, out _) != 0 || count == 0) return null;
            _ = needed;
            for (var i = 0; i < count; i++)
            {
                var pid = *(uint*)(infos + i * ProcessInfoSize);
                if (pid != (uint)Environment.ProcessId) return pid;
            }
            return null;
        }
        finally
        {
            _ = RmEndSession(session);
        }
    }

    [UnmanagedCallersOnly]
    private static int Visit(nint window, nint parameter)
    {
        _ = GetWindowThreadProcessId(window, out var pid);
        if (!IsWindowVisible(window) || pid == (uint)Environment.ProcessId) return 1;
        if (wantedProcess != 0 ? pid != wantedProcess : !IsGameWindow(window)) return 1;
        foundWindow = window;
        return 0;
    }

    private static bool IsGameWindow(nint window)
    {
        var text = stackalloc char[64];
        var length = GetClassNameW(window, text, 64);
        if (!new ReadOnlySpan<char>(text, length).SequenceEqual("GLFW30")) return false;
        length = GetWindowTextW(window, text, 64);
        return new ReadOnlySpan<char>(text, length).SequenceEqual(WindowFrontend.Title);
    }

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int GetClassNameW(nint window, char* name, int length);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int GetWindowTextW(nint window, char* text, int length);

    [LibraryImport("rstrtmgr.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int RmStartSession(out uint session, uint flags, char* key);

    [LibraryImport("rstrtmgr.dll", StringMarshalling = StringMarshalling.Utf16)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int RmRegisterResources(uint session, uint files, string[] names, uint applications, nint processes, uint services, string[]? serviceNames);

    [LibraryImport("rstrtmgr.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int RmGetList(uint session, out uint needed, ref uint count, byte* infos, out uint reasons);

    [LibraryImport("rstrtmgr.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int RmEndSession(uint session);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int EnumWindows(delegate* unmanaged<nint, nint, int> visit, nint parameter);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial uint GetWindowThreadProcessId(nint window, out uint processId);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsWindowVisible(nint window);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsIconic(nint window);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ShowWindow(nint window, int command);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetForegroundWindow(nint window);
}
