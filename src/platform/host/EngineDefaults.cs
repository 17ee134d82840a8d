using Velmora.Platform.Animation;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Render;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Hosting;

/// <summary>
/// The standard systems every engine runs with, installed the same way by every host and test. They
/// are composed here, with the host, so the core of the engine names none of them.
/// </summary>
public static class EngineDefaults
{
    /// <summary>Installs each standard system the engine does not have yet; calling it twice adds nothing.</summary>
    public static void InstallDefaults(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        UiEventSystem.Install(engine);
        RenderRegistry.Install(engine);
        PhysicsWorld.Install(engine);
        AnimatorSystem.Of(engine);
        TweenSystem.Install(engine);
        AudioSystem.Of(engine);
    }
}
