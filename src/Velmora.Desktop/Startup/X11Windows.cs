using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Startup;

/// <summary>
/// Top-level windows on the X display, on a connection of its own: those of a process (by the
/// _NET_WM_PID its window library sets), a property's size, and bringing one to the front the way
/// a task bar does (_NET_ACTIVE_WINDOW to the window manager), or raising and focusing it where no
/// window manager runs.
/// </summary>
internal sealed unsafe partial class X11Windows : IDisposable
{
    private const string X11 = Xlib.Library;
    private const int ClientMessage = 33;
    private const long SubstructureRedirectMask = 1L << 20;
    private const long SubstructureNotifyMask = 1L << 19;
    private const int RevertToParent = 2;
    private const int IsViewable = 2;

    private nint display;
    private static bool failed;

    private X11Windows(nint display) => this.display = display;

    /// <summary>The display DISPLAY names, or null where there is none (or no libX11).</summary>
    public static X11Windows? Open()
    {
        var display = OpenDisplay();
        return display == 0 ? null : new X11Windows(display);
    }

    /// <summary>The viewable top-level windows of process <paramref name="pid"/>, children of the root first in stacking order.</summary>
    public List<nuint> OfProcess(int pid)
    {
        var found = new List<nuint>();
        var pidAtom = Atom("_NET_WM_PID");
        Walk(XDefaultRootWindow(display), depth: 0);
        return found;

        void Walk(nuint window, int depth)
        {
            nuint root, parent;
            nuint* children;
            uint count;
            if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var child = children[i];
                    if (Cardinals(child, pidAtom) is [var owner, ..] && owner == (uint)pid && Viewable(child)) found.Add(child);
                    // A window manager puts each client in a frame of its own, one or two levels down.
                    else if (depth < 2) Walk(child, depth + 1);
                }
            }
            finally
            {
                if (children != null) _ = XFree(children);
            }
        }
    }

    private bool Viewable(nuint window)
    {
        var attributes = stackalloc byte[256];
        // XWindowAttributes: map_state follows 11 ints and pointers; read it by the layout of 64-bit Xlib.
        return XGetWindowAttributes(display, window, attributes) != 0 && *(int*)(attributes + 92) == IsViewable;
    }

    /// <summary>How many 32-bit items the window's property holds (0 when it has none).</summary>
    public int CardinalCount(nuint window, string property) => Cardinals(window, Atom(property)).Length;

    private uint[] Cardinals(nuint window, nuint property)
    {
        nuint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, window, property, 0, 1 << 20, 0, 0, &type, &format, &items, &after, &data) != 0 || data == null) return [];
        try
        {
            if (format != 32) return [];
            // 32-bit items come as C longs.
            var result = new uint[(int)items];
            for (var i = 0; i < result.Length; i++) result[i] = (uint)((long*)data)[i];
            return result;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>
    /// Asks for the window to come to the front and take the focus, as a task bar does; where no window
    /// manager answers for _NET_ACTIVE_WINDOW, raises and focuses it directly. False when the X server refused.
    /// </summary>
    public bool BringForward(nuint window)
    {
        var root = XDefaultRootWindow(display);
        var active = Atom("_NET_ACTIVE_WINDOW");
        failed = false;
        var previous = XSetErrorHandler(&OnError);
        try
        {
            if (Cardinals(root, Atom("_NET_SUPPORTED")).Contains((uint)active))
            {
                var message = stackalloc byte[192];
                new Span<byte>(message, 192).Clear();
                *(int*)message = ClientMessage;
                *(nuint*)(message + 32) = window;
                *(nuint*)(message + 40) = active;
                *(int*)(message + 48) = 32;
                // data.l: the source (2, a pager or task bar, which window managers obey), the time, the active window.
                *(long*)(message + 56) = 2;
                _ = XSendEvent(display, root, 0, SubstructureRedirectMask | SubstructureNotifyMask, message);
            }
            else
            {
                _ = XMapRaised(display, window);
                _ = XSetInputFocus(display, window, RevertToParent, 0);
            }
            _ = XSync(display, 0);
            return !failed;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    private nuint Atom(string name) => XInternAtom(display, name, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        failed = true;
        return 0;
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, long offset, long length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, long mask, byte* e);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

}
