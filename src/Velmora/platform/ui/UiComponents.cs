/*
 * Hands the canvas, layout, graphic and button types, plus the world-space text, to the static
 * ComponentRegistry, one generic call per type, when Register runs.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

public static class UiComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<CanvasGroup>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<WorldText>();
    }
}
