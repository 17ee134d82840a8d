using Velmora.Manager;
using Velmora.Platform.Core;

namespace Velmora.UI;

public static class ScreenComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<DialogManager>();
    }
}
