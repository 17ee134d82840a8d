using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Copies a box of the window's back buffer to the screen without a swap, where the X server's GL
/// offers it (GLX_MESA_copy_sub_buffer: Mesa's drivers, the software renderer among them). The back
/// buffer is left as it was, so it can keep the window's picture from frame to frame: a frame that
/// changed a small box draws that box into it and shows just that. After a swap its pixels are
/// undefined, so a frame that swaps loses it.
/// </summary>
internal static unsafe class GlxSubBuffer
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private static delegate* unmanaged<nint> currentDisplay;
    private static delegate* unmanaged<nuint> currentDrawable;
    private static delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;
    private static delegate* unmanaged<nint, nuint, int, uint*, void> queryDrawable;
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;
    private static bool loaded;

    /// <summary>True when the window's GL context can copy part of its back buffer to the screen.</summary>
    public static bool Available { get; private set; }

    /// <summary>Looks the call up once; needs the window's GL context current. Says why not, or null when it is there.</summary>
    public static string? Load()
    {
        if (loaded) return Available ? null : "looked up before and not found";
        loaded = true;
        if (!OperatingSystem.IsLinux()) return "it is an X11 call";
        if (!NativeLibrary.TryLoad(Gl, out var gl)) return $"{Gl} could not be loaded";
        if (!NativeLibrary.TryLoad(X11, out var x11)) return $"{X11} could not be loaded";
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var drawableSize)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return "the GLX library lacks the calls to find it";
        currentDisplay = (delegate* unmanaged<nint>)display;
        currentDrawable = (delegate* unmanaged<nuint>)drawable;
        queryDrawable = (delegate* unmanaged<nint, nuint, int, uint*, void>)drawableSize;
        var dpy = currentDisplay();
        // No GLX display: the window's context came from elsewhere (EGL, a Wayland surface).
        if (dpy == 0 || currentDrawable() == 0) return "the window's GL context is not a GLX one";
        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(dpy);
        var names = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<nint, int, byte*>)query)(dpy, screen)) ?? "";
        if (!names.Split(' ').Contains(Extension)) return $"the GL offers no {Extension}";
        var name = System.Text.Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
        fixed (byte* n = name) copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)((delegate* unmanaged<byte*, nint>)lookup)(n);
        if (copySubBuffer == null) return $"{Extension} is named but its call is missing";
        Available = true;
        return null;
    }

    /// <summary>The window's size as the X server has it now, which the window library learns only at its next look at the events.</summary>
    public static (int Width, int Height) DrawableSize()
    {
        uint width = 0, height = 0;
        queryDrawable(currentDisplay(), currentDrawable(), GlxWidth, &width);
        queryDrawable(currentDisplay(), currentDrawable(), GlxHeight, &height);
        return ((int)width, (int)height);
    }

    /// <summary>
    /// Shows <paramref name="box"/> of the back buffer (window pixels, rows from the top) on the screen,
    /// after what was drawn so far (the call flushes the GL first). The back buffer keeps its pixels.
    /// The box must lie within the back buffer as the GL last sized it: past it, the copy reads outside it.
    /// </summary>
    public static void Copy((int X, int Y, int Width, int Height) box, int windowHeight)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        // GL counts the window's rows from the bottom.
        copySubBuffer(currentDisplay(), currentDrawable(), box.X, windowHeight - box.Y - box.Height, box.Width, box.Height);
    }
}
