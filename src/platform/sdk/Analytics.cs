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
/// The services the game reports to: the current host's. A host composed without the local services
/// reports nowhere, so a test that does not care about reports needs no set-up.
/// </summary>
public static class SdkServices
{
    public static IAnalytics Analytics => Hosting.HostServices.Current.Analytics;
    public static ISocial Social => Hosting.HostServices.Current.Social;

    /// <summary>Services that do nothing (and start at once).</summary>
    internal static readonly NoReportsService NoReports = new();

    internal sealed class NoReportsService : IAnalytics, ISocial
    {
        public bool IsInitialized => true;
        public void Initialize() { }
        public void Initialize(Action onInitialized) => onInitialized();
        public void ActivateApp() { }
        public void LogAppEvent(string name, float value) { }
        public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) { }
    }
}
