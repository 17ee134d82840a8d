namespace Velmora.Platform.Core;

/// <summary>A per-frame engine service that runs at one phase of the frame (UI events, animators, tweens).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Update(Engine engine);
}

/// <summary>Stepped at every fixed step, after the behaviours' physics hooks (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float seconds);
}

/// <summary>
/// Hears every change of the engine's pause reasons as it happens, also while the engine is suspended
/// and no phase runs (sound holds when the game is away).
/// </summary>
public interface IPauseSystem
{
    void OnPauseChanged(Engine engine);
}
