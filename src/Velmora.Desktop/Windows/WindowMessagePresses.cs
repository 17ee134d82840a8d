using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Velmora.Desktop.Input;

namespace Velmora.Desktop.Windows;

/// <summary>
/// Presses and releases of the left mouse button on Windows, read from the window's own messages as
/// they are dispatched: the window library keeps only the button's latest state, so a click pressed
/// and let go between two frames (a touchpad's tap) never showed in it. The window's procedure is
/// wrapped; every message still reaches the window library's own. Buttons swapped for the left hand
/// arrive as the logical left button already.
/// </summary>
internal sealed unsafe partial class WindowMessagePresses : IPressSource
{
    private const int WindowProcedure = -4;
    private const uint LeftDown = 0x0201;
    private const uint LeftUp = 0x0202;
    private const uint LeftDoubleClick = 0x0203;

    // One window a process: the procedure the messages come through has no object of its own.
    private static WindowMessagePresses? current;
    private readonly nint window;
    private readonly nint original;
    private readonly List<ButtonEdge> heard = [];

    internal WindowMessagePresses(nint window, nint original)
    {
        this.window = window;
        this.original = original;
    }

    /// <summary>Wraps the procedure of <paramref name="window"/>; null (with the log's line) when it cannot be.</summary>
    [SupportedOSPlatform("windows")]
    public static WindowMessagePresses? TryOpen(nint window)
    {
        if (window == 0 || current != null) return null;
        var original = SetWindowLongPtrW(window, WindowProcedure, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure);
        if (original == 0)
        {
            Velmora.Platform.Core.Log.Info("taps shorter than a frame may be missed: the window's messages could not be read; the mouse button is read once a frame");
            return null;
        }
        return current = new WindowMessagePresses(window, original);
    }

    /// <summary>What a window message says of the left button: a press, a release, or nothing.</summary>
    public static bool? LeftButton(uint message) => message switch
    {
        LeftDown or LeftDoubleClick => true,
        LeftUp => false,
        _ => null,
    };

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        if (!OperatingSystem.IsWindows()) return 0;
        var self = current;
        if (self == null) return DefWindowProcW(window, message, wParam, lParam);
        self.Hear(message, Stopwatch.GetTimestamp());
        return CallWindowProcW(self.original, window, message, wParam, lParam);
    }

    /// <summary>Notes a message the window received, at <paramref name="timestamp"/>.</summary>
    internal void Hear(uint message, long timestamp)
    {
        if (LeftButton(message) is { } down) heard.Add(new ButtonEdge(DeviceButton.MouseLeft, down, timestamp));
    }

    /// <summary>The presses and releases the window's messages brought since the last call, in order.</summary>
    public void Drain(List<ButtonEdge> edges)
    {
        edges.AddRange(heard);
        heard.Clear();
    }

    public void Dispose()
    {
        if (current != this || !OperatingSystem.IsWindows()) return;
        _ = SetWindowLongPtrW(window, WindowProcedure, original);
        current = null;
    }

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [SupportedOSPlatform("windows")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [SupportedOSPlatform("windows")]
    private static partial nint CallWindowProcW(nint procedure, nint window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [SupportedOSPlatform("windows")]
    private static partial nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);
}
