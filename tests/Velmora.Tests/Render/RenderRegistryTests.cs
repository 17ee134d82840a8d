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
    private readonly GameHost host = TestGame.NewHost();
    private readonly RenderRegistry registry = new();

    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void WithoutLifecycleItRebuildsOnlyWhenTheSetOfObjectsChanged()
    {
        var a = Make<ShapeRenderer>("a");
        Make<ParticleEmitter>("fx");
        Make<WorldText>("label");
        _ = new GameObject("empty");
        registry.Sync(host.Engine);
        Assert.Equal(1, registry.Rebuilds);
        Assert.Equal([a], registry.Shapes);
        Assert.Single(registry.Emitters);
        Assert.Single(registry.WorldTexts);

        // Inactive and disabled components stay listed: drawing checks the flags.
        a.GameObject.SetActive(false);
        host.Step();
        registry.Sync(host.Engine);
        Assert.Equal(1, registry.Rebuilds);

        // One object gone, another made in the same frame: the count is the same, the set is not.
        a.GameObject.Destroy();
        var b = Make<ShapeRenderer>("b");
        host.Step();
        registry.Sync(host.Engine);
        Assert.Equal(2, registry.Rebuilds);
        Assert.Equal([b], registry.Shapes);

        // A component added to an object that was already there needs saying.
        var c = b.GameObject.AddComponent<ParticleEmitter>();
        registry.Invalidate();
        registry.Sync(host.Engine);
        Assert.Contains(c, registry.Emitters);
    }

    [Fact]
    public void ASceneReloadOfTheSameSizeIsNoticed()
    {
        using var res = new TempResources();
        res.Write("Scenes/One.json", """{ "objects": [ { "name": "s", "components": [ { "type": "ShapeRenderer" } ] } ] }""");
        var host = TestGame.NewHost(resourcesRoot: res.Root);
        host.Engine.LoadScene("One");
        registry.Sync(host.Engine);
        var first = Assert.Single(registry.Shapes);
        host.Engine.LoadScene("One");
        registry.Sync(host.Engine);
        Assert.NotSame(first, Assert.Single(registry.Shapes));
    }

    [Fact]
    public void LifecycleChangesKeepTheListsAndThenSyncLeavesThemAlone()
    {
        var stale = Make<ShapeRenderer>("stale");
        registry.Sync(host.Engine);
        var shape = Make<ShapeRenderer>("shape");
        var canvas = Make<Canvas>("canvas");

        // The first change heard replaces what the fallback found: the lifecycle reports everything.
        registry.OnComponentChanged(shape, ComponentChange.Attached);
        registry.OnComponentChanged(canvas, ComponentChange.Attached);
        registry.OnComponentChanged(shape, ComponentChange.Attached);
        registry.OnComponentChanged(shape, ComponentChange.Deactivated);
        Assert.Equal([shape], registry.Shapes);
        Assert.Equal([canvas], registry.Canvases);

        registry.OnComponentChanged(shape, ComponentChange.Destroyed);
        Assert.Empty(registry.Shapes);
        _ = new GameObject("more");
        registry.Sync(host.Engine);
        Assert.Equal(1, registry.Rebuilds);
        Assert.Empty(registry.Shapes);
        Assert.NotNull(stale);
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
        var top = Add("top", CanvasRenderMode.Overlay, 10);
        var first = Add("first", CanvasRenderMode.Overlay, 0);
        var world = Add("world", CanvasRenderMode.World, -5);
        var camera = Add("camera", CanvasRenderMode.Camera, 50);
        var second = Add("second", CanvasRenderMode.Overlay, 0);
        var hidden = Add("hidden", CanvasRenderMode.Overlay, 0);
        hidden.GameObject.SetActive(false);
        var low = Add("low", CanvasRenderMode.Overlay, -1);
        registry.Sync(host.Engine);

        var order = new List<Canvas>();
        registry.ScreenCanvases(order);
        Assert.Equal([camera, low, first, second, top], order);
        Assert.Equal(UiTree.ScreenCanvases(host.Engine), order);
        Assert.DoesNotContain(world, order);
    }

    [Fact]
    public void TheMainCameraAndLightAreTheFirstActiveOnes()
    {
        var off = Make<Camera>("off");
        off.GameObject.Tag = "MainCamera";
        off.GameObject.SetActive(false);
        Make<Camera>("untagged");
        var main = Make<Camera>("main");
        main.GameObject.Tag = "MainCamera";
        var dark = Make<DirectionalLight>("dark");
        dark.Enabled = false;
        var sun = Make<DirectionalLight>("sun");
        registry.Sync(host.Engine);
        Assert.Same(main, registry.MainCamera());
        Assert.Same(sun, registry.MainLight());
        Assert.Same(Camera.Main, registry.MainCamera());
        Assert.Same(DirectionalLight.Main, registry.MainLight());
    }
}
