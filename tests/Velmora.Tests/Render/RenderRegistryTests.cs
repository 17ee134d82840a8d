/*
 * Follows the lists that RenderRegistry keeps of drawable components, and the choices it makes
 * from them: the order of screen canvases, the main camera and the main light. Most tests create
 * objects under a host and read that host's registry, which hears of components without being told
 * by the test. One test feeds a separate registry by hand to control the exact sequence of
 * changes. Being listed does not mean being drawn, since inactive components stay in the lists
 * until they are destroyed.
 */
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Render;

public sealed class RenderRegistryTests
{
    /// <summary>
    /// The host is made before the test body runs, so components created there are reported to its
    /// registry.
    /// </summary>
    private readonly GameHost host = TestGame.NewHost();
    private RenderRegistry Registry => host.Engine.GetSystem<RenderRegistry>()!;

    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void TheListsFollowTheLifecycleKeepingInactiveComponentsUntilTheyGo()
    {
        var a = Make<ShapeRenderer>("a");
        Make<ParticleEmitter>("fx");
        Make<WorldText>("label");
        _ = new GameObject("empty");
        Assert.Equal([a], Registry.Shapes);
        Assert.Single(Registry.Emitters);
        Assert.Single(Registry.WorldTexts);

        // Inactive and disabled components stay listed: drawing checks the flags.
        a.GameObject.SetActive(false);
        host.Step();
        Assert.Equal([a], Registry.Shapes);

        // One object gone, another made in the same frame.
        a.GameObject.Destroy();
        // The replacement is made before the next step, so a's removal and b's arrival fall
        // between the same two frames, and neither may disturb the other.
        var b = Make<ShapeRenderer>("b");
        host.Step();
        Assert.Equal([b], Registry.Shapes);

        // A component added to an object that was already there is heard too.
        var c = b.GameObject.AddComponent<ParticleEmitter>();
        Assert.Contains(c, Registry.Emitters);
    }

    [Fact]
    public void ASceneReloadReplacesTheListedComponents()
    {
        using var res = new TempResources();
        res.Write("Scenes/One.json", """{ "objects": [ { "name": "s", "components": [ { "type": "ShapeRenderer" } ] } ] }""");
        // This host takes over from the one in the field and hides it by name; its resource root
        // is where the scene was written.
        var host = TestGame.NewHost(resourcesRoot: res.Root);
        var registry = host.Engine.GetSystem<RenderRegistry>()!;
        host.Engine.LoadScene("One");
        var first = Assert.Single(registry.Shapes);
        host.Engine.LoadScene("One");
        // Single shows that the old shape has left the list, and NotSame that the one listed is
        // new and not the old one kept.
        Assert.NotSame(first, Assert.Single(registry.Shapes));
    }

    [Fact]
    public void EachComponentIsListedOnceAndLeavesWhenDestroyed()
    {
        var registry = new RenderRegistry();
        var shape = Make<ShapeRenderer>("shape");
        var canvas = Make<Canvas>("canvas");

        registry.OnComponentChanged(shape, ComponentChange.Attached);
        registry.OnComponentChanged(canvas, ComponentChange.Attached);
        // A repeated Attached must not list the shape twice, and the Deactivated after it must not
        // take it off; Destroyed is what does.
        registry.OnComponentChanged(shape, ComponentChange.Attached);
        registry.OnComponentChanged(shape, ComponentChange.Deactivated);
        Assert.Equal([shape], registry.Shapes);
        Assert.Equal([canvas], registry.Canvases);

        registry.OnComponentChanged(shape, ComponentChange.Destroyed);
        Assert.Empty(registry.Shapes);
    }

    [Fact]
    public void ScreenCanvasesComeCameraModeFirstThenBySortOrderThenByCreation()
    {
        Canvas Add(string name, CanvasRenderMode mode, int order)
        {
            var c = Make<Canvas>(name);
            c.RenderMode = mode;
            c.SortOrder = order;
            return c;
        }
        // The canvases are created out of order so that no rule can pass by luck. The camera
        // canvas has the highest sort order, 50, yet must come first, and first and second share
        // order 0, which leaves creation to decide.
        var top = Add("top", CanvasRenderMode.Overlay, 10);
        var first = Add("first", CanvasRenderMode.Overlay, 0);
        var world = Add("world", CanvasRenderMode.World, -5);
        var camera = Add("camera", CanvasRenderMode.Camera, 50);
        var second = Add("second", CanvasRenderMode.Overlay, 0);
        var hidden = Add("hidden", CanvasRenderMode.Overlay, 0);
        hidden.GameObject.SetActive(false);
        var low = Add("low", CanvasRenderMode.Overlay, -1);

        var order = new List<Canvas>();
        Registry.ScreenCanvases(order);
        // After the camera canvas the overlays go -1, 0, 0, 10. The world canvas is left out for
        // its mode and the hidden one for being inactive.
        Assert.Equal([camera, low, first, second, top], order);
        Assert.DoesNotContain(world, order);
    }

    [Fact]
    public void TheMainCameraAndLightAreTheFirstActiveOnes()
    {
        // Two cameras stand ahead of the right one: this one has the tag but is inactive, the next
        // is active but has no tag.
        var off = Make<Camera>("off");
        off.GameObject.Tag = "MainCamera";
        off.GameObject.SetActive(false);
        Make<Camera>("untagged");
        var main = Make<Camera>("main");
        main.GameObject.Tag = "MainCamera";
        var dark = Make<DirectionalLight>("dark");
        // Switched off through the component and not its object, which must rule a light out just
        // the same.
        dark.Enabled = false;
        var sun = Make<DirectionalLight>("sun");
        Assert.Same(main, Registry.MainCamera());
        Assert.Same(sun, Registry.MainLight());
        // The static shortcuts must pick the same objects as the registry, or two callers could
        // work with different cameras or lights.
        Assert.Same(Camera.Main, Registry.MainCamera());
        Assert.Same(DirectionalLight.Main, Registry.MainLight());
    }
}
