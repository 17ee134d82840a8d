using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Velmora.Desktop.Windows;

/// <summary>
/// The console of a Windows build, which opens none of its own (it is a GUI program so that a
/// player's double click shows no console window). Started from a console, it writes there, so
/// --help and every message print as elsewhere; started without one, what it would have said on
/// standard error is kept, and a refusal (bad input) shows it in a message box.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class GuiConsole
{
    private const int ParentProcess = -1;
    private const uint IconError = 0x10;

    /// <summary>Attaches to the console of the program that started this one, or keeps standard error for a message box.</summary>
    public static RefusalNotice? Start()
    {
        if (GetConsoleWindow() != 0 || AttachConsole(ParentProcess)) return null;
        var notice = new RefusalNotice();
        Console.SetError(TextWriter.Synchronized(new NoticeWriter(notice)));
        return notice;
    }

    /// <summary>Shows the refusal's message; returns once the player has closed the box.</summary>
    public static void Show(RefusalNotice notice) => _ = MessageBox(0, notice.Text(), "Velmora", IconError);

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

    /// <summary>Standard error, line by line, into the notice.</summary>
    private sealed class NoticeWriter(RefusalNotice notice) : TextWriter
    {
        private readonly StringBuilder line = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                notice.Add(line.ToString().TrimEnd('\r'));
                line.Clear();
            }
            else
            {
                line.Append(value);
            }
        }
    }
}
