using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>Why saves are failing, as far as a player can act on it.</summary>
public enum SaveProblem
{
    None,

    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>The data folder or the save file may not be written (permissions, a read-only disk).</summary>
    NoAccess,

    /// <summary>Any other failure, a save file this session may not replace among them.</summary>
    Other,

    /// <summary>Another copy of the game holds the data folder now (it was deleted or replaced under this one).</summary>
    OtherCopy,
}

/// <summary>
/// Whether the store's saves reach the disk. A failed save keeps the last good file and is tried
/// again at the next change; each cause is logged once until a save succeeds, so a full disk
/// does not write a line per tap. The host shows a notice while <see cref="Problem"/> is set.
/// </summary>
public static class SaveStatus
{
    // Each host starts with saves working.
    private static readonly Hosting.HostLocal<State> Current = new(static () => new State());

    private static HashSet<(Type, int)> Logged => Current.Value.Logged;

    /// <summary>None while saves work; otherwise the kind of the last failure.</summary>
    public static SaveProblem Problem
    {
        get => Current.Value.Problem;
        private set => Current.Value.Problem = value;
    }

    /// <summary>The last failure's message (for the state dump and the log), or null while saves work.</summary>
    public static string? Detail
    {
        get => Current.Value.Detail;
        private set => Current.Value.Detail = value;
    }

    /// <summary>Raised just before a save is written, with the entries it will write in memory.</summary>
    public static event Action? Saving
    {
        add => Current.Value.Saving += value;
        remove => Current.Value.Saving -= value;
    }

    /// <summary>Raised after every save that reached the disk (a tool records the states a session passes through).</summary>
    public static event Action? Saved
    {
        add => Current.Value.Saved += value;
        remove => Current.Value.Saved -= value;
    }

    private sealed class State
    {
        public SaveProblem Problem;
        public string? Detail;
        public readonly HashSet<(Type, int)> Logged = [];
        public Action? Saving;
        public Action? Saved;
    }

    /// <summary>Notes a failed save of <paramref name="what"/>; logs it unless this cause was logged since the last success.</summary>
    public static void Failed(string what, Exception error)
    {
        Problem = Classify(error);
        Detail = error.Message;
        if (Logged.Add((error.GetType(), error.HResult)))
            Log.Fault($"preferences: could not save {what} ({error.Message}); the last good save is kept and the next change tries again");
    }

    /// <summary>Notes that saves do not happen at all this session (the file is kept as it is).</summary>
    public static void Unsaved(string why)
    {
        Problem = why == Preferences.HeldElsewhere ? SaveProblem.OtherCopy : SaveProblem.Other;
        Detail = why;
    }

    public static void Attempting() => Current.Value.Saving?.Invoke();

    public static void Succeeded()
    {
        Current.Value.Saved?.Invoke();
        if (Problem == SaveProblem.None) return;
        Log.Fault("preferences: saving works again");
        Problem = SaveProblem.None;
        Detail = null;
        Logged.Clear();
    }

    /// <summary>The kind of a failure, from the error the system reported.</summary>
    public static SaveProblem Classify(Exception error) => error switch
    {
        UnauthorizedAccessException => SaveProblem.NoAccess,
        IOException { HResult: NoSpace or NoQuota or WindowsDiskFull or WindowsHandleDiskFull } => SaveProblem.DiskFull,
        IOException { HResult: NotPermitted or AccessDenied or ReadOnlyDisk } => SaveProblem.NoAccess,
        _ => SaveProblem.Other,
    };

    // The runtime reports a failed call's errno as the error's HResult on Unix, and the Win32 error as an HRESULT on Windows.
    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int NoSpace = 28;
    private const int ReadOnlyDisk = 30;
    private const int NoQuota = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
}
