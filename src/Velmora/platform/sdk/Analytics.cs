namespace Velmora.Platform.Sdk;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>An analytics service: a start-up and progression events.</summary>
public interface IAnalytics
{
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);
}

/// <summary>A social service: start-up with a completion callback, app activations and app events with a value.</summary>
public interface ISocial
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Initialize(Action? onInitialized);

    void ActivateApp();

    void LogAppEvent(string name, float value);
}
