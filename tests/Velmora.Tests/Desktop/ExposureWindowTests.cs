using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Velmora.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The idle top screen shows only the boxes it changes, so the X server must say when it lost the rest:
/// with no compositor, a window moved over the game and away leaves its own pixels behind, and a window
/// unmapped and mapped again (minimised and restored) comes back empty. Each time, read from the screen,
/// the game's picture must be back within a few frames, long before its half-second whole refresh.
/// </summary>
public sealed class ExposureWindowTests(ITestOutputHelper output)
{
    // Well inside the half second after which the whole window used to be shown again anyway.
    private static readonly TimeSpan Back = TimeSpan.FromMilliseconds(250);

    [RealInputFact]
    public void AWindowUncoveredOrRestoredShowsItsPictureAgainWithinAFewFrames()
    {
        var dir = HostProcess.TempDir();
        var idle = Path.Combine(dir, "idle.json");
        var script = Path.Combine(dir, "idle.txt");
        File.WriteAllLines(script, ["200 dump " + idle, "20000 quit"]);
        using var game = Process.Start(HostProcess.StartInfo(HostProcess.HostDll,
            ["--script", script, "--seed", "7", "--size", "540x960", "--data-dir", Path.Combine(dir, "data")]))!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (!File.Exists(idle) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(idle), "the game never reached its idle frames: " + (game.HasExited ? error.Result : ""));
            var window = nuint.Parse(Xdotool.FindWindow(Velmora.Desktop.WindowFrontend.Title, TimeSpan.FromSeconds(20)), CultureInfo.InvariantCulture);
            var root = XDefaultRootWindow(display);
            _ = XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _);
            Thread.Sleep(500);
            var picture = Read(display, root, x, y);
            var late = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                // Another window over the game and away again.
                var cover = XCreateSimpleWindow(display, root, x, y, 540, 960, 0, 0, 0xFF0000);
                var attributes = new XSetWindowAttributes { OverrideRedirect = 1 };
                _ = XChangeWindowAttributes(display, cover, CWOverrideRedirect, ref attributes);
                _ = XMapRaised(display, cover);
                _ = XSync(display, 0);
                Thread.Sleep(150);
                Assert.True(Differing(picture, Read(display, root, x, y)) > 0.5, "the covering window did not show");
                _ = XDestroyWindow(display, cover);
                late.AddRange(TimeBack(display, root, x, y, picture, $"uncovered {i + 1}"));
            }
            for (var i = 0; i < 2; i++)
            {
                // The window unmapped and mapped again, as a minimised window is restored.
                _ = XUnmapWindow(display, window);
                _ = XSync(display, 0);
                Thread.Sleep(150);
                _ = XMapWindow(display, window);
                late.AddRange(TimeBack(display, root, x, y, picture, $"restored {i + 1}"));
            }
            Assert.True(late.Count == 0, string.Join("; ", late));
        }
        finally
        {
            _ = XCloseDisplay(display);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    // How long until the screen shows the game's picture again; a problem when that is later than Back.
    private IEnumerable<string> TimeBack(nint display, nuint root, int x, int y, uint[] picture, string what)
    {
        _ = XSync(display, 0);
        var clock = Stopwatch.StartNew();
        var differing = 1.0;
        while (clock.Elapsed < TimeSpan.FromSeconds(2) && (differing = Differing(picture, Read(display, root, x, y))) > 0.02) Thread.Sleep(2);
        var ms = clock.Elapsed.TotalMilliseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: the picture was back after {ms:F0} ms"));
        if (differing > 0.02) yield return string.Create(CultureInfo.InvariantCulture, $"{what}: {differing:P1} of the window still differed after {ms:F0} ms");
        else if (clock.Elapsed > Back) yield return string.Create(CultureInfo.InvariantCulture, $"{what}: the picture was back only after {ms:F0} ms");
    }

    // The share of pixels that differ by more than a few shades: the breathing figures change a few, a cover all.
    private static double Differing(uint[] a, uint[] b)
    {
        var count = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var (p, q) = (a[i], b[i]);
            if (Math.Abs((int)(p >> 16 & 0xFF) - (int)(q >> 16 & 0xFF)) > 8 || Math.Abs((int)(p >> 8 & 0xFF) - (int)(q >> 8 & 0xFF)) > 8 || Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF)) > 8) count++;
        }
        return count / (double)a.Length;
    }

    private static uint[] Read(nint display, nuint root, int x, int y)
    {
        var image = XGetImage(display, root, x, y, 540, 960, nuint.MaxValue, ZPixmap);
        Assert.True(image != 0, "the screen could not be read");
        try
        {
            // Xlib's XImage on a 64-bit system: the pixels' address after four ints, the bytes a row after six more.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var pixels = new int[540 * 960];
            for (var row = 0; row < 960; row++) Marshal.Copy(data + row * stride, pixels, row * 540, 540);
            return Array.ConvertAll(pixels, p => (uint)p);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const nuint CWOverrideRedirect = 1 << 9;

    // Xlib's XSetWindowAttributes; only override_redirect is set.
    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap, BackgroundPixel, BorderPixmap, BorderPixel;
        public int BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint EventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap, Cursor;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [DllImport(X11)] private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);
    [DllImport(X11)] private static extern int XChangeWindowAttributes(nint display, nuint window, nuint mask, ref XSetWindowAttributes attributes);
    [DllImport(X11)] private static extern int XMapRaised(nint display, nuint window);
    [DllImport(X11)] private static extern int XMapWindow(nint display, nuint window);
    [DllImport(X11)] private static extern int XUnmapWindow(nint display, nuint window);
    [DllImport(X11)] private static extern int XDestroyWindow(nint display, nuint window);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(nint image);
}
