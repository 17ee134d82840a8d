/*
 * Checks how singleton components behave when a scene is loaded again, when their object is
 * destroyed and when a second copy turns up. The test runner constructs the class anew for each
 * test, so every test gets its own resource folder and host. A test then drives the engine through
 * LoadScene and Step and reads the static Instance properties. Destructions, and loads asked for
 * inside a frame, are checked only after a Step.
 */
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Run;

public sealed class SingletonAndSceneTests : IDisposable
{
    private readonly TempResources res = new();
    private readonly GameHost host;

    public SingletonAndSceneTests()
    {
        res.Write("Scenes/Main.json", """
        { "objects": [
            { "name": "Services", "components": [ { "type": "TestService" }, { "type": "SceneManager" } ] },
            { "name": "Stage", "components": [ { "type": "Recorder", "label": "stage" } ] }
        ] }
        """);
        host = TestGame.NewHost(resourcesRoot: res.Root);
        TestComponents.Register();
        // The journal is static and outlives a test, so without this a stage.destroyed entry left
        // by an earlier test could satisfy the reload test.
        Recorder.Journal.Clear();
    }

    public void Dispose() => res.Dispose();

    [Fact]
    public void ReloadKeepsTheFirstServiceAndItsStateWhileTheScenesCopyRemovesItself()
    {
        host.Engine.LoadScene("Main");
        var first = TestService.Instance!;
        first.Visits = 3;
        var loads = new List<string>();
        // Subscribed after the first load, which has already finished because Instance is read
        // right after it, so the list holds only the reload.
        host.Engine.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        host.Step(2);

        var trigger = new GameObject("trigger").AddComponent<Recorder>();
        trigger.OnFrameAction = () =>
        {
            SceneManager.Instance!.LoadScene("Main");
            // Requested during a frame, the load waits for the end of it.
            Assert.Empty(loads);
        };
        host.Step(2);

        Assert.Equal(["Main"], loads);
        Assert.Same(first, TestService.Instance);
        Assert.Equal(3, TestService.Instance!.Visits);
        Assert.Single(host.Engine.FindObjectsOfType<TestService>());
        Assert.Single(host.Engine.FindObjectsOfType<SceneManager>());
        // The stage was replaced by a fresh copy; the old one's destruction hook ran.
        Assert.Contains("stage.destroyed", Recorder.Journal);
        // The trigger carries a Recorder too, so a single one means the reload removed it along
        // with the old stage.
        Assert.Single(host.Engine.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void InstanceFindsNothingWithoutAnObjectAndLooksAgainLater()
    {
        Assert.Null(TestService.Instance);
        var obj = new GameObject("late");
        var service = obj.AddComponent<TestService>();
        Assert.Same(service, TestService.Instance);
    }

    [Fact]
    public void ADestroyedCachedServiceCountsAsAbsentAndTheNextLiveOneIsFound()
    {
        var a = new GameObject("a").AddComponent<TestService>();
        // Reading Instance hands out a before it is destroyed, so the null below shows that the
        // old reference is not returned.
        Assert.Same(a, TestService.Instance);
        a.GameObject.Destroy();
        // A second copy, created while the first still exists, would have removed itself; so create it after.
        host.Step(1);
        Assert.Null(TestService.Instance);
        var b = new GameObject("b").AddComponent<TestService>();
        Assert.Same(b, TestService.Instance);
    }

    [Fact]
    public void TheSelfKeepingSingletonSurvivesAReloadWithoutHelp()
    {
        // This scene names no components, so nothing in it could recreate the singleton: kept has
        // to survive by itself.
        res.Write("Scenes/Plain.json", """{ "name": "Nothing" }""");
        ComponentRegistry.Register<SelfKept>();
        var kept = new GameObject("kept").AddComponent<SelfKept>();
        var dup = new GameObject("dup").AddComponent<SelfKept>();
        host.Engine.LoadScene("Plain");
        host.Step(1);

        Assert.False(Component.Alive(dup));
        Assert.True(Component.Alive(kept));
        Assert.Same(kept, SelfKept.Instance);
    }

    [Fact]
    public void LoadingASceneThatDoesNotExistFailsNamingIt()
    {
        var error = Assert.Throws<ResourceException>(() => host.Engine.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message, StringComparison.Ordinal);
    }

    public sealed class SelfKept : Orvanti.Util.Singleton<SelfKept> { }
}
