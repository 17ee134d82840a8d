namespace Velmora.Platform.Sdk;

/// <summary>Where a progression stands when it is reported.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The analytics service: start-up and progression events.</summary>
public interface IAnalytics
{
    void Initialize();

    /// <summary>A progression event: its status, two progression names and an integer score.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);
}

/// <summary>The social service: start-up, app activations and app events with a value.</summary>
public interface ISocial
{
    bool IsInitialized { get; }
    void Initialize(Action onInitialized);
    void ActivateApp();
    void LogAppEvent(string name, float value);
}

/// <summary>
/// The services the game reports to. Each starts as one that does nothing, so a host or a test
/// that does not care about reports needs no set-up; a host installs the real ones at start.
/// </summary>
public static class SdkServices
{
    static SdkServices() => Core.ProcessState.Register(static () =>
    {
        Analytics = NoReports.Instance;
        Social = NoReports.Instance;
    });

    public static IAnalytics Analytics { get; set; } = NoReports.Instance;
    public static ISocial Social { get; set; } = NoReports.Instance;

    private sealed class NoReports : IAnalytics, ISocial
    {
        public static readonly NoReports Instance = new();
        public bool IsInitialized => true;
        public void Initialize() { }
        public void Initialize(Action onInitialized) => onInitialized();
        public void ActivateApp() { }
        public void LogAppEvent(string name, float value) { }
        public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) { }
    }
}
