using System.Runtime.InteropServices;
using Velmora.Desktop.Input;
using Velmora.Tests.EndToEnd;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The host's source of left-button presses, fed real clicks through the X server by xdotool (on
/// the root window, no game needed), with the server's pointer mapping as the player set it.
/// </summary>
public sealed class X11ButtonPressesTests
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    [RealInputTheory]
    [InlineData(false, "1 1", 2)]
    [InlineData(false, "3 2 4 5", 0)]
    [InlineData(true, "1", 0)]
    [InlineData(true, "3 3", 2)]
    public void EveryPressOfTheButtonMappedToLeftCountsOnce(bool leftHanded, string clicks, int leftPresses)
    {
        using var presses = X11ButtonPresses.TryOpen(out var refusal);
        Assert.True(presses != null, refusal);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        var original = new byte[256];
        var buttons = XGetPointerMapping(display, original, original.Length);
        try
        {
            // Changed after the source opened: it must follow the change, as for a player switching hands mid-game.
            var map = original[..buttons];
            if (leftHanded) (map[0], map[2]) = (3, 1);
            Assert.Equal(0, XSetPointerMapping(display, map, buttons));
            foreach (var button in clicks.Split(' ')) Xdotool.Run(Step, "click", button);
            // A last left press closes the case: events arrive in order, so every click before it is read by then.
            Xdotool.Run(Step, "click", leftHanded ? "3" : "1");
            var edges = new List<ButtonEdge>();
            var until = DateTime.UtcNow + Step;
            while (edges.Count <= leftPresses && DateTime.UtcNow < until)
            {
                presses.Drain(edges);
                Thread.Sleep(10);
            }
            // A press counted wrongly came before the closing one, which may still be on its way.
            Thread.Sleep(200);
            presses.Drain(edges);
            Assert.Equal(leftPresses + 1, edges.Count);
            Assert.All(edges, e => Assert.Equal((DeviceButton.MouseLeft, true), (e.Button, e.Down)));
            Assert.True(edges.Zip(edges.Skip(1)).All(p => p.First.Timestamp <= p.Second.Timestamp), "heard in order");
        }
        finally
        {
            _ = XSetPointerMapping(display, original, buttons);
            _ = XCloseDisplay(display);
        }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XGetPointerMapping(IntPtr display, [Out] byte[] map, int length);

    [DllImport(X11)]
    private static extern int XSetPointerMapping(IntPtr display, [In] byte[] map, int length);
}
