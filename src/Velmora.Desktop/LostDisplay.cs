using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Platform.Core;

namespace Velmora.Desktop;

/// <summary>
/// The X server going away (it crashed, the session ended, a remote link dropped). Xlib then calls
/// its I/O error handler and exits the process when the handler returns, so the session's shutdown
/// (the pause, the last save, the state dump) runs inside the handler, and the handler ends the
/// process itself with <see cref="Program.DisplayLost"/>.
/// </summary>
public static unsafe partial class LostDisplay
{
    private const string X11 = "libX11.so.6";

    private static Action? shutdown;
    private static int handling;

    /// <summary>From now on a lost X connection runs <paramref name="finish"/> and exits; false where there is no Xlib.</summary>
    public static bool Install(Action finish)
    {
        shutdown = finish;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            XSetIOErrorHandler(&OnIOError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        // Both of the game's X connections report here; the first one shuts down.
        if (Interlocked.Exchange(ref handling, 1) == 0)
        {
            try
            {
                Log.Fault("the connection to the display was lost; the game is paused and saved, and stops");
                shutdown?.Invoke();
            }
#pragma warning disable CA1031 // nothing may leave a native callback: it would end the process before the exit code is set
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Fault("the shutdown after the lost display failed: " + e.Message);
            }
        }
        Environment.Exit(Program.DisplayLost);
        return 0;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
