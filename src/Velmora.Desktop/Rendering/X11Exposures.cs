using System.Runtime.InteropServices;
using Velmora.Platform.Core;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Hears, on an X connection of its own, when the X server lost what it showed of the game's window:
/// another window moved over it and away, it was unmapped and mapped again (minimised and restored),
/// or it came back into view. The window library does not pass these on, and a frame that shows only
/// the box it changed would leave the rest as the screen last had it; the next frame shows it whole.
/// Each client chooses the events it hears on a window, so this takes nothing from the window library's.
/// </summary>
internal sealed unsafe partial class X11Exposures : IDisposable
{
    private const string X11 = Startup.Xlib.Library;

    // Xlib's event types and masks.
    private const int Expose = 12, VisibilityNotify = 15, MapNotify = 19;
    private const nint ExposureMask = 1 << 15, VisibilityChangeMask = 1 << 16, StructureNotifyMask = 1 << 17;
    private const nuint AnyPropertyType = 0;

    private nint display;

    private X11Exposures(nint display) => this.display = display;

    /// <summary>The X window this process made whose name is <paramref name="title"/>, watched; null where there is none to watch (not X11), the log saying why.</summary>
    public static X11Exposures? TryOpen(string title)
    {
        try
        {
            var refusal = Open(title, out var exposures);
            if (refusal != null) Log.Info($"the window is shown whole every half second: {refusal}");
            return exposures;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"the window is shown whole every half second: {X11} could not be used ({e.Message})");
            return null;
        }
    }

    private static string? Open(string title, out X11Exposures? exposures)
    {
        exposures = null;
        if (!OperatingSystem.IsLinux()) return "the window system's exposures are read from X11, on Linux only";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display (DISPLAY is unset)";
        var display = XOpenDisplay(null);
        if (display == 0) return "the X display could not be opened";
        var window = Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 0), title);
        if (window == 0)
        {
            _ = XCloseDisplay(display);
            return $"no window of this process named \"{title}\" was found";
        }
        _ = XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
        _ = XFlush(display);
        exposures = new X11Exposures(display);
        return null;
    }

    // The window manager may have put the window inside a frame of its own: the whole tree is searched.
    private static nuint Find(nint display, nuint under, nuint pidAtom, string title)
    {
        nuint root, parent, found = 0;
        nuint* children = null;
        uint count = 0;
        if (XQueryTree(display, under, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count && found == 0; i++)
                found = IsOurs(display, children[i], pidAtom, title) ? children[i] : Find(display, children[i], pidAtom, title);
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
        return found;
    }

    private static bool IsOurs(nint display, nuint window, nuint pidAtom, string title)
    {
        byte* value = null;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType, out _, out var format, out var items, out _, &value) != 0 || value == null) return false;
        var pid = format == 32 && items == 1 ? *(nint*)value : 0;
        _ = XFree(value);
        if (pid != Environment.ProcessId) return false;
        byte* name = null;
        if (XFetchName(display, window, &name) == 0 || name == null) return false;
        var same = Marshal.PtrToStringUTF8((nint)name) == title;
        _ = XFree(name);
        return same;
    }

    // Heard by a wait, for the next drain.
    private bool heard;

    /// <summary>Reads every event that has arrived; true when any of them says the screen lost some of the window's picture.</summary>
    public bool Drain()
    {
        var lost = ReadPending() | heard;
        heard = false;
        return lost;
    }

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> for the screen to lose some of the window's picture,
    /// so the frame that shows it again need not wait for its turn; true when it did (the next
    /// <see cref="Drain"/> says so too). Other events end no wait.
    /// </summary>
    public bool Wait(int milliseconds)
    {
        var until = Environment.TickCount64 + milliseconds;
        while (!heard)
        {
            heard = ReadPending();
            if (heard) break;
            var left = (int)(until - Environment.TickCount64);
            if (left <= 0) break;
            var fd = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
            if (Poll(&fd, 1, left) <= 0) break;
        }
        return heard;
    }

    private bool ReadPending()
    {
        var lost = false;
        XEvent e;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            lost |= e.Type is Expose or MapNotify or VisibilityNotify;
        }
        return lost;
    }

    private const short PollIn = 1;

    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc.so.6", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(nint display);

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    // Xlib's XEvent union is 192 bytes on 64-bit systems; only its type is read.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
    }

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int format, out nuint items, out nuint bytesAfter, byte** value);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nuint window, byte** name);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);
}
