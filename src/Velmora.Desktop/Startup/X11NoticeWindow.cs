/*
 * Runs a small modal dialog in one blocking call: Show opens a display connection, lays the lines
 * out, and returns only after the window has been closed. ShowDrawn wraps the lines with two
 * GlyphFace objects, paints them into a Picture and copies that to the window on each Expose;
 * ShowPlain has the X server draw the text again each time instead. Both share OpenWindow, which
 * sets the window up before mapping it, and Loop, which reads events until one of them closes the
 * notice. Events and hints are raw byte buffers addressed at the offsets of 64-bit Xlib structs,
 * so those numbers must change only with the layouts they follow.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Startup;

/// <summary>
/// A small window of the game's own that shows a refusal's notice where no terminal would: its lines
/// in the game's typeface and an OK button, which Enter, Escape or the window's close button also
/// press. It is drawn with Xlib alone, its glyphs rasterised on the CPU by the window library's font
/// loader (which needs no GL), so it shows when OpenGL is what is missing; without the game's fonts
/// it writes in the X server's own.
/// </summary>
internal static unsafe partial class X11NoticeWindow
{
    private const string X11 = Xlib.Library;
    /// <summary>
    /// The width is fixed for both layouts; only the height grows with the text. Inside the two
    /// margins 512 pixels are left for a line.
    /// </summary>
    private const int Width = 560;
    private const int Margin = 24;
    private const int BodySize = 16;
    private const int HeadlineSize = 18;
    private const int ButtonWidth = 104;
    private const int ButtonHeight = 34;
    /// <summary>
    /// Colours are 0xRRGGBB, because they go unconverted into the picture's pixels and, for the
    /// background, to XCreateSimpleWindow.
    /// </summary>
    private const uint Paper = 0xFFFFFF;
    private const uint Ink = 0x1E2837;
    private const uint ButtonColour = 0x2D8CE6;

    // Xlib's event types, masks and key symbols.
    private const int KeyPress = 2;
    private const int ButtonPress = 4;
    private const int Expose = 12;
    private const int DestroyNotify = 17;
    private const int ClientMessage = 33;
    /// <summary>
    /// Key presses, button presses, exposure and structure changes, the last of which brings
    /// DestroyNotify. ClientMessage needs no bit: it is delivered whatever the mask.
    /// </summary>
    private const long Events = (1L << 0) | (1L << 2) | (1L << 15) | (1L << 17);
    /// <summary>
    /// Return, keypad Enter, Escape and space, as X key symbols.
    /// </summary>
    private static readonly ulong[] CloseKeys = [0xff0d, 0xff8d, 0xff1b, 0x20];

    /// <summary>Shows <paramref name="text"/> (its first line the headline) until the player closes it; false where there is no X display to show it on.</summary>
    public static bool Show(string text, string resources)
    {
        var display = OpenDisplay();
        if (display == 0) return false;
        // This sets the library's process-wide log level, so that loading fonts and images prints
        // no information lines; it is not put back afterwards.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            // Carriage returns go first, so that a text with CRLF line ends leaves no stray
            // character to measure and draw.
            var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
            // A face holds only the characters it is loaded with, so the button's label is added
            // to the text here. The faces are disposed when the try block ends, before the display
            // is closed.
            using var regular = GlyphFace.Load(Path.Combine(resources, "Fonts", "DejaVuSans.ttf"), BodySize, text + "OK");
            using var bold = GlyphFace.Load(Path.Combine(resources, "Fonts", "DejaVuSans-Bold.ttf"), HeadlineSize, text + "OK");
            var screen = XDefaultScreen(display);
            // The picture's pixels are 32-bit words of 0xRRGGBB, which suit a screen of depth 24
            // or 32; any other depth takes the plain layout, as a missing or unreadable font does.
            return regular != null && bold != null && XDefaultDepth(display, screen) is 24 or 32
                ? ShowDrawn(display, screen, lines, regular, bold, resources)
                : ShowPlain(display, screen, lines);
        }
        finally
        {
            // Closing the connection also makes the server drop whatever it still holds for it,
            // such as a window left open by an early return.
            _ = XCloseDisplay(display);
        }
    }

    // The notice in the game's typeface: laid out into a picture of its own, put on the window at each Expose.
    private static bool ShowDrawn(nint display, int screen, string[] lines, GlyphFace regular, GlyphFace bold, string resources)
    {
        var textWidth = Width - 2 * Margin;
        var laid = new List<(GlyphFace Face, string Line)>();
        for (var i = 0; i < lines.Length; i++)
        {
            var face = i == 0 ? bold : regular;
            foreach (var part in face.Wrap(lines[i], textWidth)) laid.Add((face, part));
        }
        // A one-line headline (25) and two body lines (22 each) give 24 + 69 + 12 + 34 + 24 = 163.
        // The text then ends at 93 and the button starts at 163 - 24 - 34 = 105, half a margin
        // below it.
        var height = Margin + laid.Sum(l => l.Face.LineHeight) + Margin / 2 + ButtonHeight + Margin;
        var picture = new Picture(Width, height, Paper);
        var y = Margin;
        foreach (var (face, line) in laid)
        {
            face.Draw(picture, line, Margin, y, Ink);
            y += face.LineHeight;
        }
        var button = (X: Width - Margin - ButtonWidth, Y: height - Margin - ButtonHeight);
        picture.Fill(button.X, button.Y, ButtonWidth, ButtonHeight, ButtonColour);
        regular.Draw(picture, "OK", button.X + (ButtonWidth - regular.Measure("OK")) / 2, button.Y + (ButtonHeight - regular.LineHeight) / 2 + 2, Paper);

        var window = OpenWindow(display, screen, height, resources);
        // Format 2 is ZPixmap, whole pixels row by row, at 4 bytes each. The data pointer starts
        // as null and is set below, once the array is pinned. The default visual and depth match
        // the window, which inherits them from the root.
        var image = XCreateImage(display, XDefaultVisual(display, screen), (uint)XDefaultDepth(display, screen), 2, 0, 0, Width, (uint)height, 32, Width * 4);
        if (image == 0) return false;
        // The array must stay pinned for the whole loop, since each Expose makes Xlib read the
        // pixels through this pointer.
        fixed (uint* pixels = picture.Pixels)
        {
            // The picture stays the managed array's; the image struct alone is freed.
            ((XImageData*)image)->Data = (byte*)pixels;
            // The handler is called for every event type and so must pick out Expose itself; it
            // puts back the whole picture, whatever part was uncovered. The hit test excludes the
            // right and bottom edges: x from 432 to 535.
            Loop(display, window, e =>
            {
                if (e == Expose) _ = XPutImage(display, window, XDefaultGC(display, screen), image, 0, 0, 0, 0, Width, (uint)height);
            }, (x, yy) => x >= button.X && x < button.X + ButtonWidth && yy >= button.Y && yy < button.Y + ButtonHeight);
            ((XImageData*)image)->Data = null;
        }
        _ = XFree((void*)image);
        return true;
    }

    // Without the game's fonts (a refusal may be about them), the X server's built-in font draws the lines.
    private static bool ShowPlain(nint display, int screen, string[] lines)
    {
        const int lineHeight = 16;
        // Three lines give 48 + 48 + 34 = 130, which puts the button at y = 72, under the last
        // baseline at 24 + 12 + 32 = 68.
        var height = Margin * 2 + lines.Length * lineHeight + ButtonHeight;
        var window = OpenWindow(display, screen, height, null);
        var gc = XDefaultGC(display, screen);
        var button = (X: Width - Margin - ButtonWidth, Y: height - Margin - ButtonHeight);
        Loop(display, window, e =>
        {
            if (e != Expose) return;
            for (var i = 0; i < lines.Length; i++)
            {
                // XDrawString takes one byte per character, so the text is narrowed to Latin-1 and
                // the byte count is the character count. Its y is the baseline, hence the 12 added
                // to the top margin.
                var bytes = Encoding.Latin1.GetBytes(lines[i]);
                fixed (byte* b = bytes) _ = XDrawString(display, window, gc, Margin, Margin + 12 + i * lineHeight, b, bytes.Length);
            }
            _ = XDrawRectangle(display, window, gc, button.X, button.Y, ButtonWidth, ButtonHeight);
            fixed (byte* ok = "OK"u8) _ = XDrawString(display, window, gc, button.X + ButtonWidth / 2 - 6, button.Y + 22, ok, 2);
        }, (x, y) => x >= button.X && x < button.X + ButtonWidth && y >= button.Y && y < button.Y + ButtonHeight);
        return true;
    }

    /// <summary>
    /// Creates and shows the window. Its properties, hints and event mask are set before it is
    /// mapped, so that the window manager finds them when it first handles the window. A null
    /// resources means the plain layout, which gets no icon; the path itself is not used.
    /// </summary>
    private static nuint OpenWindow(nint display, int screen, int height, string? resources)
    {
        var root = XRootWindow(display, screen);
        // Centred across, and a third of the spare height down: a notice 163 high on a 1920 by
        // 1080 screen lands at 680, 305.
        var (x, y) = ((XDisplayWidth(display, screen) - Width) / 2, (XDisplayHeight(display, screen) - height) / 3);
        var window = XCreateSimpleWindow(display, root, x, y, Width, (uint)height, 0, 0, Paper);
        fixed (byte* title = "Velmora"u8) _ = XStoreName(display, window, title);
        SetCardinals(display, window, "_NET_WM_WINDOW_TYPE", "ATOM", [Atom(display, "_NET_WM_WINDOW_TYPE_DIALOG")]);
        // X11Windows.OfProcess finds windows by this property, so the notice can be found by its
        // process id too.
        SetCardinals(display, window, "_NET_WM_PID", "CARDINAL", [(ulong)Environment.ProcessId]);
        // A notice is read, not resized: its least and greatest size are its size.
        var hints = stackalloc byte[128];
        // Stack memory may hold anything, so the XSizeHints is zeroed first. Its flags are a long
        // at offset 0, and bits 4 and 5 declare the minimum and maximum sizes valid; those are
        // width and height pairs at 24 and 32.
        new Span<byte>(hints, 128).Clear();
        *(long*)hints = (1 << 4) | (1 << 5);
        ((int*)(hints + 24))[0] = ((int*)(hints + 24))[2] = Width;
        ((int*)(hints + 24))[1] = ((int*)(hints + 24))[3] = height;
        XSetWMNormalHints(display, window, hints);
        if (resources != null) SetIcon(display, window);
        var delete = Atom(display, "WM_DELETE_WINDOW");
        // With this protocol the close button sends a ClientMessage that Loop can recognise;
        // without it a window manager would typically cut the connection instead.
        _ = XSetWMProtocols(display, window, &delete, 1);
        // Selected before mapping, or the first Expose could be missed and the window stay blank.
        _ = XSelectInput(display, window, Events);
        _ = XMapRaised(display, window);
        return window;
    }

    // The icon the game window has, in two sizes, from the PNG beside the executable.
    private static void SetIcon(nint display, nuint window)
    {
        var path = Path.Combine(AppContext.BaseDirectory, WindowIcon.FileName);
        // The icon is optional: a missing or invalid image leaves the notice without one.
        if (!File.Exists(path)) return;
        var image = FileBytes.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var data = new List<ulong>();
        foreach (var size in new[] { 32, 64 })
        {
            // ImageResize changes its image in place, so each size starts from a fresh copy of the
            // full picture.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageResize(ref copy, size, size);
            data.Add((ulong)size);
            data.Add((ulong)size);
            var rgba = (byte*)copy.Data;
            // Each size is stored as width, height, then its pixels as ARGB, top row first. The
            // bytes 2D 8C E6 FF, in RGBA order, become 0xFF2D8CE6. Both sizes together make 2 +
            // 1024 + 2 + 4096 = 5124 values.
            for (var i = 0; i < size * size; i++)
                data.Add((ulong)rgba[4 * i + 3] << 24 | (ulong)rgba[4 * i] << 16 | (ulong)rgba[4 * i + 1] << 8 | rgba[4 * i + 2]);
            Raylib.UnloadImage(copy);
        }
        Raylib.UnloadImage(image);
        SetCardinals(display, window, "_NET_WM_ICON", "CARDINAL", [.. data]);
    }

    // Until the button, Enter, Escape or Space, or the window's close button, closes the notice.
    private static void Loop(nint display, nuint window, Action<int> draw, Func<int, int, bool> onButton)
    {
        var delete = Atom(display, "WM_DELETE_WINDOW");
        // Room for a whole XEvent, which is 24 C longs; XNextEvent fills in the full union
        // whatever the event.
        var e = stackalloc byte[192];
        while (true)
        {
            _ = XNextEvent(display, e);
            var type = *(int*)e;
            draw(type);
            // A button event has x and y at offsets 64 and 68; a client message has its first data
            // item at 56, where the window manager puts the protocol's atom. Index 0 takes the key
            // symbol without Shift.
            var closed = type switch
            {
                KeyPress => CloseKeys.Contains((ulong)XLookupKeysym(e, 0)),
                ButtonPress => onButton(*(int*)(e + 64), *(int*)(e + 68)),
                ClientMessage => *(nuint*)(e + 56) == delete,
                DestroyNotify => true,
                _ => false,
            };
            if (closed) break;
        }
        _ = XDestroyWindow(display, window);
        // Sends the destroy request and waits until the server has handled it, so the window is
        // gone when Loop returns.
        _ = XSync(display, 0);
    }

    private static nuint Atom(nint display, string name) => XInternAtom(display, name, 0);

    /// <summary>
    /// Replaces a property with 32-bit items. Xlib expects such items as C longs, 8 bytes each
    /// here, which is why the values are ulong; the count is of items, not bytes.
    /// </summary>
    private static void SetCardinals(nint display, nuint window, string property, string type, ulong[] values)
    {
        fixed (ulong* v = values) _ = XChangeProperty(display, window, Atom(display, property), Atom(display, type), 32, 0, (byte*)v, values.Length);
    }

    /// <summary>A picture of 0xRRGGBB pixels, as a 24-bit X visual takes them.</summary>
    private sealed class Picture(int width, int height, uint background)
    {
        /// <summary>
        /// Rows follow one another without padding, so pixel (x, y) is at y * width + x; this
        /// matches the Width * 4 bytes per line given to XCreateImage.
        /// </summary>
        public readonly uint[] Pixels = Enumerable.Repeat(background, width * height).ToArray();

        public void Fill(int x, int y, int w, int h, uint colour)
        {
            // The rectangle is clipped to the picture: at x = 540 and 104 wide, only the 20
            // columns up to 560 are filled.
            for (var yy = Math.Max(0, y); yy < Math.Min(height, y + h); yy++)
                Pixels.AsSpan(yy * width + Math.Max(0, x), Math.Max(0, Math.Min(width, x + w) - Math.Max(0, x))).Fill(colour);
        }

        // Coverage from 0 to 255 blends the colour over what is there.
        public void Blend(int x, int y, uint colour, byte coverage)
        {
            // Without the bounds check a pixel past the right edge would land at the start of the
            // next row.
            if (x < 0 || y < 0 || x >= width || y >= height || coverage == 0) return;
            var under = Pixels[y * width + x];
            // Mixes one channel: red 30 over 255 at coverage 128 gives (30 * 128 + 255 * 127) /
            // 255 = 142. The result cannot exceed 255, so the three channels never spill into each
            // other.
            uint Mix(int shift) => ((((colour >> shift) & 0xff) * coverage) + (((under >> shift) & 0xff) * (255u - coverage))) / 255;
            Pixels[y * width + x] = Mix(16) << 16 | Mix(8) << 8 | Mix(0);
        }
    }

    /// <summary>The glyphs of one face at one size, rasterised from the font file for the characters of the notice.</summary>
    private sealed class GlyphFace : IDisposable
    {
        /// <summary>
        /// Native memory owned by this object until Dispose, with one entry per codepoint in the
        /// order they were requested.
        /// </summary>
        private readonly GlyphInfo* glyphs;
        private readonly Dictionary<int, int> index;
        private readonly int size;

        private GlyphFace(GlyphInfo* glyphs, int[] codepoints, int size)
        {
            this.glyphs = glyphs;
            this.size = size;
            // ToDictionary throws on a repeated key, so the codepoints must be distinct, as Load
            // makes them.
            index = codepoints.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i);
        }

        /// <summary>
        /// 1.4 times the size, rounded down: 25 for the headline, 22 for the body.
        /// </summary>
        public int LineHeight => size * 7 / 5;

        /// <summary>
        /// Null when the file is missing or the loader makes nothing of it, which sends Show to the
        /// plain layout.
        /// </summary>
        public static GlyphFace? Load(string file, int size, string text)
        {
            if (!File.Exists(file)) return null;
            // The question mark is added because Glyph falls back to it for a character that was
            // not loaded, and its lookup would throw if it were absent.
            var codepoints = text.EnumerateRunes().Select(r => r.Value).Append('?').Append(' ').Distinct().ToArray();
            var data = FileBytes.ReadNative(file, out var length);
            try
            {
                GlyphInfo* glyphs;
                fixed (int* c = codepoints) glyphs = Raylib.LoadFontData(data, length, size, c, codepoints.Length, FontType.Default);
                return glyphs == null ? null : new GlyphFace(glyphs, codepoints, size);
            }
            finally
            {
                // The glyphs carry their own images, so the file's bytes are released whether or
                // not loading succeeded.
                FileBytes.Free(data);
            }
        }

        private GlyphInfo* Glyph(int codepoint) => glyphs + (index.TryGetValue(codepoint, out var i) ? i : index['?']);

        public int Measure(string text) => text.EnumerateRunes().Sum(r => Glyph(r.Value)->AdvanceX);

        // Words as they fit the width; a word wider than the width (a long path) is cut where it overflows.
        public IEnumerable<string> Wrap(string line, int width)
        {
            // A blank line still yields one empty part, so that it takes up a line's height in the
            // layout.
            if (line.Length == 0)
            {
                yield return "";
                yield break;
            }
            var current = new StringBuilder();
            foreach (var word in line.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (Measure(candidate) <= width)
                {
                    current.Clear().Append(candidate);
                    continue;
                }
                // The word does not fit behind the text so far, so that text becomes a line and
                // the word starts a new one. It is added character by character, which cuts it
                // only if it is too wide on its own; its last piece stays in current, where the
                // next word may join it.
                if (current.Length > 0) yield return current.ToString();
                current.Clear();
                foreach (var rune in word.EnumerateRunes())
                {
                    if (Measure(current.ToString() + rune) > width)
                    {
                        yield return current.ToString();
                        current.Clear();
                    }
                    current.Append(rune.ToString());
                }
            }
            if (current.Length > 0) yield return current.ToString();
        }

        /// <summary>
        /// Here x is the pen position, moved on by each glyph's advance, and top is the top of the
        /// line, not the baseline. Each image byte is one pixel's coverage.
        /// </summary>
        public void Draw(Picture picture, string text, int x, int top, uint colour)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                var g = Glyph(rune.Value);
                var pixels = (byte*)g->Image.Data;
                for (var gy = 0; gy < g->Image.Height; gy++)
                    for (var gx = 0; gx < g->Image.Width; gx++)
                        picture.Blend(x + g->OffsetX + gx, top + g->OffsetY + gy, colour, pixels[gy * g->Image.Width + gx]);
                x += g->AdvanceX;
            }
        }

        /// <summary>
        /// The index has one entry per loaded glyph, so its count is the length of the native
        /// array.
        /// </summary>
        public void Dispose() => Raylib.UnloadFontData(glyphs, index.Count);
    }

    // XImage: width, height, xoffset, format, then the data pointer.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImageData
    {
        /// <summary>
        /// Only the leading fields of Xlib's struct, laid over an image that Xlib allocated. The
        /// four ints must stay, as they put Data at offset 16.
        /// </summary>
        public int ImageWidth;
        public int ImageHeight;
        public int XOffset;
        public int Format;
        public byte* Data;
    }

    [LibraryImport(X11)]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial nint XDefaultVisual(nint display, int screen);

    /// <summary>
    /// This graphics context belongs to the display, so it is used without being freed.
    /// </summary>
    [LibraryImport(X11)]
    private static partial nint XDefaultGC(nint display, int screen);

    [LibraryImport(X11)]
    private static partial nuint XRootWindow(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11)]
    private static partial int XStoreName(nint display, nuint window, byte* name);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport(X11)]
    private static partial void XSetWMNormalHints(nint display, nuint window, byte* hints);

    [LibraryImport(X11)]
    private static partial int XSetWMProtocols(nint display, nuint window, nuint* protocols, int count);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, long mask);

    /// <summary>
    /// Blocks until an event arrives, sending queued requests first.
    /// </summary>
    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial nuint XLookupKeysym(byte* keyEvent, int index);

    [LibraryImport(X11)]
    private static partial nint XCreateImage(nint display, nint visual, uint depth, int format, int offset, nint data, uint width, uint height, int pad, int bytesPerLine);

    [LibraryImport(X11)]
    private static partial int XPutImage(nint display, nuint window, nint gc, nint image, int srcX, int srcY, int x, int y, uint width, uint height);

    [LibraryImport(X11)]
    private static partial int XDrawString(nint display, nuint window, nint gc, int x, int y, byte* text, int length);

    [LibraryImport(X11)]
    private static partial int XDrawRectangle(nint display, nuint window, nint gc, int x, int y, uint width, uint height);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

}
