using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Platform.Core;
using static Velmora.Desktop.Startup.Xlib;

namespace Velmora.Desktop.Input;

/// <summary>
/// Counts presses of the left mouse button one by one, as the X server reports them, on an X
/// connection of its own. The window library keeps only the button's latest state, so a press
/// released before the next frame (a touchpad's tap-to-click) never shows in it. XInput 2's raw
/// button events are sent to every client that selects them on the root window, so reading them
/// takes nothing from the window's own connection.
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IPressSource
{
    private const string X11 = Startup.Xlib.Library;
    private const string Xi = "libXi.so.6";

    // Xlib's and XInput 2's protocol numbers.
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int LeftButton = 1;

    private IntPtr display;
    private readonly int opcode;

    // Raw events name the device's button before the pointer mapping (a left-handed mouse swaps 1 and 3): this maps it.
    private readonly byte[] buttonMap = new byte[256];
    private int mappedButtons;

    // Set by the error handler that stands in for Xlib's while the connection is set up, on the window's thread.
    private static bool setupFailed;
    private static IntPtr settingUp;
    private static string? setupError;

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Opens the connection and selects the raw button presses, or returns null where that cannot be
    /// done (not X11, no libXi, an old server): the log says why, and the window's own levels are all there is.
    /// </summary>
    public static X11ButtonPresses? TryOpen()
    {
        var presses = TryOpen(out var refusal);
        if (presses == null) Log.Info($"taps shorter than a frame may be missed: {refusal}; the mouse button is read once a frame");
        return presses;
    }

    /// <summary>Opens the connection as <see cref="TryOpen()"/> does, giving the reason for a refusal instead of logging it.</summary>
    public static X11ButtonPresses? TryOpen(out string? refusal)
    {
        try
        {
            refusal = Open(out var presses);
            return presses;
        }
        catch (DllNotFoundException)
        {
            refusal = $"{X11} or {Xi} could not be loaded";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or BadImageFormatException)
        {
            refusal = e.Message;
        }
        return null;
    }

    private static string? Open(out X11ButtonPresses? presses)
    {
        presses = null;
        if (!OperatingSystem.IsLinux()) return "raw button events are read from X11, on Linux only";
        if (IntPtr.Size != 8) return "the X event layout read here is the one of 64-bit systems";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display (DISPLAY is unset)";
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return "the X display could not be opened";
        // Xlib's own handler ends the process on a protocol error: while setting up, an error only means no.
        setupFailed = false;
        settingUp = display;
        setupError = null;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnSetupError);
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return "the X server has no XInput extension";
            // 2.1 and later send raw events even while another client holds a grab; 2.0 is enough for the rest.
            int major = 2, minor = 2;
            var version = XIQueryVersion(display, ref major, ref minor);
            if (version != 0 || major < 2 || setupFailed) return $"the X server's XInput is older than 2.0 (status {version}, version {major}.{minor}, {setupError ?? "no X error"})";
            if (!SelectRawButtons(display)) return $"the X server refused to send raw button events ({setupError ?? "no X error"})";
            presses = new X11ButtonPresses(display, opcode);
            return null;
        }
        finally
        {
            XSetErrorHandler(previous);
            if (presses == null) _ = XCloseDisplay(display);
        }
    }

    private static bool SelectRawButtons(IntPtr display)
    {
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        // Releases need no event: the window's level of the button shows them.
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        var status = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        // The selection is only sent here, and an error for it only comes back with the next reply.
        _ = XSync(display, 0);
        return status == 0 && !setupFailed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnSetupError(IntPtr display, IntPtr error)
    {
        setupFailed = true;
        var e = (XErrorEvent*)error;
        setupError ??= $"X error {e->ErrorCode} for request {e->RequestCode}.{e->MinorCode} on {(display == settingUp ? "this" : "another")} connection";
        return 0;
    }

    /// <inheritdoc/>
    public System.Numerics.Vector2? PointerAtPress { get; private set; }

    /// <summary>
    /// Reads every event that has arrived, adding each press of the left button among them, in order, stamped
    /// as it is read, and asks the server where the pointer is once a press was among them.
    /// </summary>
    public void Drain(List<ButtonEdge> edges)
    {
        XEvent e;
        var pressed = false;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            if (e.Type == MappingNotify && e.MappingRequest == MappingPointer) ReadButtonMap();
            if (e.Type != GenericEvent || e.Extension != opcode || XGetEventData(display, &e) == 0) continue;
            var button = ((XIRawEvent*)e.Data)->Detail;
            if (e.EvType == XI_RawButtonPress && button >= 1 && button <= mappedButtons && buttonMap[button - 1] == LeftButton)
            {
                edges.Add(new ButtonEdge(DeviceButton.MouseLeft, true, System.Diagnostics.Stopwatch.GetTimestamp()));
                pressed = true;
            }
            XFreeEventData(display, &e);
        }
        PointerAtPress = pressed ? PointerOnScreen() : null;
    }

    // Raw events carry no position. The server's pointer is where the press was, or past it: the window's
    // connection may not yet have read the move that brought the pointer there (a hand that clicks as it
    // arrives, a touch screen's tap), and a press placed where the window last saw the pointer lands elsewhere.
    private System.Numerics.Vector2? PointerOnScreen()
    {
        nuint root, child;
        int rootX, rootY, x, y;
        uint mask;
        if (XQueryPointer(display, XDefaultRootWindow(display), &root, &child, &rootX, &rootY, &x, &y, &mask) == 0) return null;
        return new System.Numerics.Vector2(rootX, rootY);
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap) mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // The fields read of Xlib's XEvent union, 192 bytes on 64-bit systems: a generic event's cookie, or a mapping change.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public int MappingRequest;
        [FieldOffset(48)] public IntPtr Data;
    }

    // XErrorEvent: after the type, the display, the resource and the serial come the codes.
    [StructLayout(LayoutKind.Explicit)]
    private struct XErrorEvent
    {
        [FieldOffset(32)] public byte ErrorCode;
        [FieldOffset(33)] public byte RequestCode;
        [FieldOffset(34)] public byte MinorCode;
    }

    // XIRawEvent: after the common header and the time come the device, the source device and the button.
    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* x, int* y, uint* mask);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int length);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
