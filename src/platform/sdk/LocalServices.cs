namespace Velmora.Platform.Sdk;

/// <summary>Analytics that only records each call in the event log.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public void Initialize() => EventLog.Write("analytics", "initialize");

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        EventLog.Write("analytics", "progression", ("status", status.ToString()), ("progression01", progression01), ("progression02", progression02), ("score", score));
}

/// <summary>A social service that records each call in the event log; it is ready from its first initialisation on.</summary>
public sealed class LocalSocial : ISocial
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        EventLog.Write("social", "initialize");
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void ActivateApp() => EventLog.Write("social", "activateApp");

    public void LogAppEvent(string name, float value) => EventLog.Write("social", "appEvent", ("name", name), ("value", value));
}
