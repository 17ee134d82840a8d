using System.Runtime.InteropServices;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Placement;

/// <summary>
/// The part of each screen windows may take, without panels, task bars and docks, as the system
/// says: the window manager's work area on X11, each monitor's on Windows. Where it cannot be read
/// (no window manager, another system) the whole screen stands for it.
/// </summary>
internal static unsafe partial class WorkAreas
{
    private const string Gl = "libGL.so.1";
    private const string X11 = Startup.Xlib.Library;
    private const string User32 = "user32.dll";
    private const nuint XaCardinal = 6;
    private const uint MonitorDefaultToNearest = 2;

    /// <summary>The work area of the screen covering <paramref name="bounds"/>; the screen itself where none is known.</summary>
    public static PixelRect Of(PixelRect bounds)
    {
        PixelRect? area = null;
        try
        {
            if (OperatingSystem.IsLinux()) area = X11Desktop()?.Intersect(bounds);
            else if (OperatingSystem.IsWindows()) area = WindowsMonitor(bounds);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            area = null;
        }
        return area is { Width: > 0, Height: > 0 } known ? known : bounds;
    }

    // _NET_WORKAREA holds an x, y, width and height for each virtual desktop; the current one's counts.
    private static PixelRect? X11Desktop()
    {
        var display = glXGetCurrentDisplay();
        if (display == 0) return null;
        var root = XDefaultRootWindow(display);
        var desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] && d is >= 0 and < 64 ? (int)d : 0;
        if (Cardinals(display, root, "_NET_WORKAREA", 4 * (desktop + 1)) is not { } area || area.Length < 4 * (desktop + 1)) return null;
        var at = 4 * desktop;
        return new PixelRect((int)area[at], (int)area[at + 1], (int)area[at + 2], (int)area[at + 3]);
    }

    private static long[]? Cardinals(nint display, nuint window, string name, int count)
    {
        var atom = XInternAtom(display, name, 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, window, atom, 0, count, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0 || data == null)
            return null;
        try
        {
            // Format 32 comes as an array of C longs, 64 bits on the systems the game ships for.
            if (format != 32 || IntPtr.Size != 8) return null;
            var values = new long[(int)Math.Min(items, (nuint)count)];
            for (var i = 0; i < values.Length; i++) values[i] = ((long*)data)[i];
            return values;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    private static PixelRect? WindowsMonitor(PixelRect bounds)
    {
        var centre = new Point { X = bounds.X + bounds.Width / 2, Y = bounds.Y + bounds.Height / 2 };
        var monitor = MonitorFromPoint(centre, MonitorDefaultToNearest);
        var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
        if (monitor == 0 || GetMonitorInfoW(monitor, &info) == 0) return null;
        var w = info.Work;
        return new PixelRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Box Monitor, Work;
        public uint Flags;
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(User32)]
    private static partial nint MonitorFromPoint(Point point, uint flags);

    [LibraryImport(User32)]
    private static partial int GetMonitorInfoW(nint monitor, MonitorInfo* info);
}
