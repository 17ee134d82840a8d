/*
 * Hands the render components to the shared ComponentRegistry in one call, naming each type
 * explicitly rather than scanning for them.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

public static class RenderComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Camera>();
        ComponentRegistry.Register<ShapeRenderer>();
        ComponentRegistry.Register<DirectionalLight>();
        ComponentRegistry.Register<BatchGroup>();
    }
}
