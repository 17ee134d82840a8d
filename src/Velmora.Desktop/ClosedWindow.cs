using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Platform.Core;

namespace Velmora.Desktop;

/// <summary>
/// The window destroyed by another program (a window manager's kill of the window alone, <c>xdotool
/// windowclose</c>). The X server then answers the game's next drawing with an error about the window,
/// and Xlib's default handler ends the process at once: no pause, no save, no dump. Errors about a
/// drawable on the window's own connection are taken as that, and the session quits as closing the
/// window does (exit code 0); any other X error goes to the handler that was there before.
/// </summary>
public static unsafe class ClosedWindow
{
    private const string Gl = "libGL.so.1";

    // X protocol errors: a window or drawable that does not exist (any more).
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    // GLX's own, counted from its error base: GLXBadDrawable, GLXBadCurrentDrawable, GLXBadWindow.
    private static readonly int[] GlxDrawableErrors = [2, 11, 12];

    private static Action? quit;
    private static nint windowDisplay;
    private static int glxErrorBase = -1;
    private static delegate* unmanaged[Cdecl]<nint, nint, int> previous;
    private static int closed;

    /// <summary>
    /// From now on the window's disappearance asks <paramref name="requestQuit"/> to end the session.
    /// Call it with the window's GL context current; false where there is no GLX window.
    /// </summary>
    public static bool Install(Action requestQuit)
    {
        quit = requestQuit;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Gl, out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)) return false;
        windowDisplay = ((delegate* unmanaged<nint>)currentDisplay)();
        if (windowDisplay == 0) return false;
        if (NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
        {
            int errorBase = 0, eventBase = 0;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(windowDisplay, &errorBase, &eventBase) != 0) glxErrorBase = errorBase;
        }
        try
        {
            previous = Startup.Xlib.XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>True once the window was found gone.</summary>
    public static bool Closed => Volatile.Read(ref closed) == 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes as bytes.
        var code = *(byte*)(error + 4 * sizeof(nint));
        var aboutDrawable = code is BadWindow or BadDrawable || (glxErrorBase >= 0 && GlxDrawableErrors.Contains(code - glxErrorBase));
        if (display == windowDisplay && aboutDrawable)
        {
            // Every later drawing call until the session ends says the same: once is enough.
            if (Interlocked.Exchange(ref closed, 1) == 0)
            {
                try
                {
                    Log.Warning("the window was closed by another program; the game is paused and saved, and stops");
                    quit?.Invoke();
                }
#pragma warning disable CA1031 // nothing may leave a native callback
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Fault("the quit after the closed window failed: " + e.Message);
                }
            }
            return 0;
        }
        return previous != null ? previous(display, error) : 0;
    }
}
