namespace Velmora.Platform.Core;

/// <summary>
/// The one hook that puts process-wide static state back to its start values, so that tests
/// (and nothing else) can run sessions one after another in one process. Classes with static
/// state register their reset from their static constructor: a class never touched has nothing to reset.
/// </summary>
internal static class ProcessState
{
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset()
    {
        Action[] all;
        lock (Resets) all = [.. Resets];
        foreach (var reset in all) reset();
        Template.ClearCache();
        ComponentRegistry.ForgetForeignTypes();
        Log.Enabled = true;
        Device.Device.SplashFinished = false;
    }
}
