/*
 * Registers LocalizeText and LocalizeWorldText with the component registry and keeps no state
 * itself.
 */
using Velmora.Platform.Core;

namespace Velmora.Localization;

public static class LocalizationComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<LocalizeText>();
        ComponentRegistry.Register<LocalizeWorldText>();
    }
}
