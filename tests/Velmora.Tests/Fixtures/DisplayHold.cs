using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// Keeps one connection to the test display open for as long as the tests run. An X server whose
/// last client leaves resets itself, and drops every connection made while it does: between two
/// tests (an xdotool run ending, a game closing) a window, a tool or a connection of the test's own
/// could be refused the display. A desktop always has clients; with this one, so does the test display.
/// </summary>
internal static class DisplayHold
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The hold must be in place before any test connects, whatever the order the tests run in.")]
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            // Never closed: the process's exit ends the connection.
            _ = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            // No Xlib: the tests that need the display say so themselves.
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
