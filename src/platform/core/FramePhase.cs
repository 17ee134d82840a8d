namespace Velmora.Platform.Core;

/// <summary>The ordered phases of one frame; systems run in phase order, then in the order they were added.</summary>
public enum FramePhase
{
    /// <summary>SDK and ad events are delivered here, on the main thread.</summary>
    StartOfFrame,
    PendingStarts,
    FixedSteps,
    PointerEvents,
    FrameHooks,
    /// <summary>After the frame hooks, so a trigger set in a frame takes effect in that frame.</summary>
    Animators,
    Sequences,
    Tweens,
    EndOfFrame,
}
