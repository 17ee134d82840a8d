using R3;

namespace Velmora.Platform.Core;

/// <summary>
/// Where an exception thrown in a reactive subscriber goes: to the current engine, which logs it
/// as a fault and counts it with the hook failures (so a headless run reports it in its exit
/// code), instead of the reactive library's own console line that no log file sees.
/// </summary>
internal static class SubscriberFaults
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) ObservableSystem.RegisterUnhandledExceptionHandler(Report);
    }

    private static void Report(Exception error)
    {
        if (Engine.HasCurrent) Engine.Current.SubscriberFailed(error);
        else Log.Fault($"a subscriber failed: {error}");
    }
}
