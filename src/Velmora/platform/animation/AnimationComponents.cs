/*
 * Registers the particle emitter and the trigger-driven animator with the component registry.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Animation;

public static class AnimationComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<ParticleEmitter>();
        ComponentRegistry.Register<Animator>();
    }
}
