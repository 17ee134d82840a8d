using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velmora.Desktop.Windows;

/// <summary>
/// The console of a Windows build, which opens none of its own (it is a GUI program so that a
/// player's double click shows no console window). Started from a console, it writes there, so
/// --help and every message print as elsewhere; started without one, nothing reads what it says,
/// and a refusal is shown in the system's message box instead.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class GuiConsole
{
    private const int ParentProcess = -1;
    private const uint IconError = 0x10;
    private const uint SetForeground = 0x10000;

    /// <summary>Attaches to the console of the program that started this one; false when there is none to attach to.</summary>
    public static bool Attach() => GetConsoleWindow() != 0 || AttachConsole(ParentProcess);

    /// <summary>Shows <paramref name="text"/> in the system's message box; returns once the player has closed it.</summary>
    public static void Show(string text) => _ = MessageBox(0, text, WindowFrontend.Title, IconError | SetForeground);

    [LibraryImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint GetConsoleWindow();

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
