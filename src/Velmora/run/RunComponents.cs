/*
 * Enters component types of the run, from the scene service to the fans, in the platform's
 * ComponentRegistry through one static call. It keeps no state and creates no component; each type
 * is given as a generic argument.
 */
using Velmora.Controller;
using Velmora.Manager;
using Velmora.Platform.Core;

namespace Velmora.Run;

public static class RunComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<SceneManager>();
        ComponentRegistry.Register<SkiHill>();
        ComponentRegistry.Register<HillAnchor>();
        ComponentRegistry.Register<CameraFollow>();
        ComponentRegistry.Register<BestDistanceMarker>();
        ComponentRegistry.Register<StageSky>();
        ComponentRegistry.Register<StartGate>();
        ComponentRegistry.Register<CharacterPose>();
        ComponentRegistry.Register<PlayerController>();
        ComponentRegistry.Register<EnemyController>();
        ComponentRegistry.Register<FanController>();
    }
}
