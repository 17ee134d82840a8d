namespace Velmora.Platform.Core;

/// <summary>Steps the physics world once per fixed step, after the behaviours' physics hooks.</summary>
public interface IPhysicsSimulation
{
    void Step(float seconds);
}

/// <summary>A per-frame engine service with its own slot in the frame order (UI events, tweens).</summary>
public interface IFrameSystem
{
    void Update(Engine engine);
}
