using System.Runtime.InteropServices;
using Raylib_cs;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Reads what the X server shows where the window lies, from the root window: what a player sees,
/// after the frame was shown. A screenshot read from the back buffer cannot tell whether a frame
/// shown a box at a time showed the right box; this can. It reads the root window, so it stands for
/// the window only where nothing covers it and nothing composites it (a virtual screen, a test).
/// </summary>
internal static unsafe partial class X11ScreenRead
{
    private const string Gl = "libGL.so.1";
    private const string X11 = Startup.Xlib.Library;
    private const int ZPixmap = 2;

    // Where the pixel data and its layout lie in Xlib's XImage on a 64-bit system.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(XImage* image);

    /// <summary>The screen's pixels under the window (<paramref name="x"/>, <paramref name="y"/> its place on the screen) as an RGBA image, or null when they cannot be read.</summary>
    public static Image? Read(int x, int y, int width, int height)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        var display = glXGetCurrentDisplay();
        if (display == 0) return null;
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == null) return null;
        try
        {
            // 24-bit colour in 32-bit pixels, least significant byte first: the only layout read here.
            if (image->BitsPerPixel != 32 || image->ByteOrder != 0 || image->RedMask != 0xFF0000 || image->GreenMask != 0xFF00 || image->BlueMask != 0xFF) return null;
            // Raylib frees an image's pixels with the C library's free.
            var rgba = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
            for (var row = 0; row < height; row++)
            {
                var from = (uint*)(image->Data + (long)row * image->BytesPerLine);
                var to = rgba + (long)row * width * 4;
                for (var col = 0; col < width; col++)
                {
                    var p = from[col];
                    to[col * 4] = (byte)(p >> 16);
                    to[col * 4 + 1] = (byte)(p >> 8);
                    to[col * 4 + 2] = (byte)p;
                    to[col * 4 + 3] = 255;
                }
            }
            return new Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }
}
