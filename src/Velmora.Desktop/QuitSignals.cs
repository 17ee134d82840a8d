using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the session as closing the window does. The handler, on a
/// thread of the runtime's, only asks the main loop to quit; the loop then sends the pause, lets the
/// store's last save finish and writes the state dump on the main thread. A second signal during
/// that shutdown ends the process at once. The game program installs them first thing and holds them
/// until it exits: a signal that comes before its session has started is kept, and the session quits
/// as soon as it starts; one that comes while a finished session is closing down changes nothing of its exit.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly bool forWholeProcess;
    private Action? requestQuit;
    private bool sessionOver;
    private int quitBeforeSession;
    private Timer? startWatch;

    /// <summary>How long a signal that came during the start waits for the session to take it.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(3);
    private int received;

    /// <summary>Handlers for a session; <paramref name="forWholeProcess"/> keeps them, ignoring signals, once the session is over.</summary>
    public QuitSignals(bool forWholeProcess = false)
    {
        this.forWholeProcess = forWholeProcess;
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)]
            : [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
            ];
    }

    /// <summary>The game program's handlers, installed once at its start; null in a process that only runs sessions (tests).</summary>
    public static QuitSignals? Process { get; set; }

    /// <summary>The signal that asked for the quit, or null while none came.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>From now on a signal quits through <paramref name="quit"/>.</summary>
    public void Attach(Action quit)
    {
        requestQuit = quit;
        sessionOver = false;
        if (Interlocked.Exchange(ref quitBeforeSession, 0) == 1) quit();
    }

    /// <summary>The session has ended; it needs no signal any more.</summary>
    public void Detach()
    {
        requestQuit = null;
        sessionOver = true;
    }

    private void Handle(PosixSignalContext context)
    {
        if (requestQuit is not { } quit)
        {
            if (sessionOver || !forWholeProcess)
            {
                // After the session nothing is left to save; a process that only runs sessions keeps the usual death.
                context.Cancel = sessionOver && forWholeProcess;
                return;
            }
            // The program is still starting: the session it is about to run quits at once, and saves as a quit does.
            if (Interlocked.Increment(ref received) == 1)
            {
                Received = context.Signal;
                context.Cancel = true;
                Interlocked.Exchange(ref quitBeforeSession, 1);
                // The session may have been attached while this ran.
                if (requestQuit is { } late && Interlocked.Exchange(ref quitBeforeSession, 0) == 1)
                {
                    late();
                    return;
                }
                // A start that waits on something (a script read from a pipe no one writes) must not make the signal
                // a dead letter: when no session has taken it in time, the process ends as the signal would end it.
                var code = 128 + SignalNumber(context.Signal);
                startWatch = new Timer(_ =>
                {
                    if (Volatile.Read(ref quitBeforeSession) == 1) Environment.Exit(code);
                }, null, StartWait, Timeout.InfiniteTimeSpan);
                return;
            }
            Environment.Exit(128 + SignalNumber(context.Signal));
            return;
        }
        if (Interlocked.Increment(ref received) == 1)
        {
            Received = context.Signal;
            // The runtime's own handling would end the process before the pause is stored.
            context.Cancel = true;
            quit();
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
        startWatch?.Dispose();
    }
}
