using Velmora.Manager;
using Velmora.Platform.Core;

namespace Velmora.Run;

public static class RunComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<SceneManager>();
    }
}
