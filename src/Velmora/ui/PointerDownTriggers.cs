using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Extensions;

/// <summary>
/// Raises one event when a press on its object has lasted <see cref="Duration"/> real seconds and
/// is still held. A new press restarts the wait, any release cancels it, and the stream completes
/// when the object is destroyed.
/// </summary>
public abstract class ObservablePointerDownTriggerBase : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Subject<Unit>? stream;

    /// <summary>The real time at which the pending press counts, or null when none is pending.</summary>
    public float? raiseTime;

    protected abstract float Duration { get; }

    protected Observable<Unit> Stream => stream ??= new Subject<Unit>();

    void IPointerDownHandler.OnPointerDown() => raiseTime = ButtonExtensions.Now + Duration;

    void IPointerUpHandler.OnPointerUp() => raiseTime = null;

    protected override void OnFrame()
    {
        if (raiseTime is not { } due || ButtonExtensions.Now < due) return;
        raiseTime = null;
        stream?.OnNext(Unit.Default);
    }

    protected override void OnDestroyed()
    {
        stream?.OnCompleted();
        stream?.Dispose();
    }
}

/// <summary>A press held for 1.0 s.</summary>
public sealed class ObservableLongPointerDownTrigger : ObservablePointerDownTriggerBase
{
    public const float DURATION_SECOND = 1.0f;

    protected override float Duration => DURATION_SECOND;

    public Observable<Unit> OnLongPointerDownAsObservable() => Stream;
}

/// <summary>A press held for 0.01 s: in practice, still down at the next frame.</summary>
public sealed class ObservableShortPointerDownTrigger : ObservablePointerDownTriggerBase
{
    public const float DURATION_SECOND = 0.01f;

    protected override float Duration => DURATION_SECOND;

    public Observable<Unit> OnShortPointerDownAsObservable() => Stream;
}
