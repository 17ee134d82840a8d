using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the session as closing the window does. The handler, on a
/// thread of the runtime's, only asks the main loop to quit; the loop then sends the pause, lets the
/// store's last save finish and writes the state dump on the main thread. A second signal during
/// that shutdown ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly Action requestQuit;
    private int received;

    public QuitSignals(Action requestQuit)
    {
        this.requestQuit = requestQuit;
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)]
            : [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
            ];
    }

    /// <summary>The signal that asked for the quit, or null while none came.</summary>
    public PosixSignal? Received { get; private set; }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) == 1)
        {
            Received = context.Signal;
            // The runtime's own handling would end the process before the pause is stored.
            context.Cancel = true;
            requestQuit();
            return;
        }
        // Asked twice: the player means it. The usual code of a death by that signal.
        Environment.Exit(128 + SignalNumber(context.Signal));
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
