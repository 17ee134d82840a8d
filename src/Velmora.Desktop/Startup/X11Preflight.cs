using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Startup;

/// <summary>
/// Finds out, before the window library tries, whether a window can be drawn here: an X display
/// (the window library draws through X11, on Xorg or a Wayland session's XWayland), libX11 to reach
/// it, and OpenGL 3.3 through GLX. The window library crashes on the way when one is missing; this
/// says which, on its own connection, which it closes again.
/// </summary>
internal static unsafe partial class X11Preflight
{
    private const string X11 = Xlib.Library;

    // The GL libraries the window library loads, in its order: the vendor-neutral GLX, then the classic libGL.
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    // GLX's attribute names and values.
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091;
    private const int ContextMinor = 0x2092;
    private const int ContextProfile = 0x9126;
    private const int CoreProfile = 0x1;

    private static bool failed;

    /// <summary>What is missing to draw a window, or null when a window with OpenGL 3.3 can be made.</summary>
    public static string? Problem(Func<string, string?> variable)
    {
        var display = variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is unset); run with --headless, or under xvfb-run"
                : "this Wayland session has no XWayland (DISPLAY is unset, WAYLAND_DISPLAY is set): the game's window is an X11 window; enable XWayland, or run with --headless";
        }
        if (!NativeLibrary.TryLoad(X11, typeof(X11Preflight).Assembly, null, out _))
            return $"{X11} could not be loaded: the window needs the X11 client library (Debian and Ubuntu: libx11-6)";
        var connection = XOpenDisplay(null);
        if (connection == 0) return $"the X display {display} could not be opened (is the X server running, and may this user reach it?)";
        var previous = XSetErrorHandler(&OnError);
        try
        {
            failed = false;
            return OpenGlProblem(connection, display);
        }
        finally
        {
            _ = XSync(connection, 0);
            XSetErrorHandler(previous);
            _ = XCloseDisplay(connection);
        }
    }

    private static string? OpenGlProblem(nint connection, string display)
    {
        nint gl = 0;
        string? loaded = null;
        foreach (var library in GlLibraries)
        {
            if (NativeLibrary.TryLoad(library, out gl))
            {
                loaded = library;
                break;
            }
        }
        if (loaded == null) return $"no OpenGL library could be loaded ({string.Join(", ", GlLibraries)}): the window draws with OpenGL 3.3 (Debian and Ubuntu: libgl1 and libgl1-mesa-dri)";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy))
            return $"{loaded} offers no GLX: the window draws with OpenGL through GLX";
        int ignored;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(connection, &ignored, &ignored) == 0)
            return $"the X display {display} has no GLX extension: the window draws with OpenGL through GLX";
        var wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)choose)(connection, XDefaultScreen(connection), wanted, &count);
        if (configs == null || count < 1) return $"the X display {display} offers no double-buffered RGBA OpenGL window";
        var config = configs[0];
        _ = XFree(configs);
        var name = "glXCreateContextAttribsARB\0"u8;
        nint create;
        fixed (byte* n = name) create = ((delegate* unmanaged<byte*, nint>)lookup)(n);
        if (create == 0) return $"{loaded} cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB)";
        var attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfile, 0 };
        var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(connection, config, 0, 1, attributes);
        _ = XSync(connection, 0);
        if (context == 0 || failed)
            return $"OpenGL 3.3 is not available on the X display {display} (no driver made a 3.3 context; Debian and Ubuntu: libgl1-mesa-dri, whose software renderer is enough)";
        ((delegate* unmanaged<nint, nint, void>)destroy)(connection, context);
        return null;
    }

    // Xlib's own handler ends the process on a protocol error; here an error only means no.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        failed = true;
        return 0;
    }

}
