/*
 * Enters the player model and the tutorial, money and player-data managers in the component
 * registry through one call.
 */
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;

namespace Velmora.Progress;

public static class ProgressComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Player>();
        ComponentRegistry.Register<PlayerDataManager>();
        ComponentRegistry.Register<TutorialManager>();
        ComponentRegistry.Register<MoneyManager>();
    }
}
