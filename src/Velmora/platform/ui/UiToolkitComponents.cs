/*
 * Registers Text and WorldText as resolved from namespace UI, which C# keeps distinct from Ui.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

public static class UiToolkitComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<WorldText>();
    }
}
