using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Ui;

/// <summary>The short message over every screen: shown from the next frame, replaced by a newer one, gone after its time.</summary>
public sealed class ToastTests
{
    [Fact]
    public void AMessageShowsAtOnceForItsTimeFadesOutAndANewerOneTakesItsPlace()
    {
        var host = TestGame.NewHost();
        var toast = new Toast("Prefabs/Notices/Toast");
        host.Engine.AddSystem(toast);
        host.Engine.LoadScene("Sample");
        host.Step();
        Assert.Null(toast.ShownText);
        toast.Show("first");
        Assert.Equal("first", toast.ShownText);
        host.Step();
        var shown = host.Engine.Find(Toast.ObjectName)!;
        var canvas = shown.GetComponent<Canvas>()!;
        Assert.Equal(Toast.SortOrder, canvas.SortOrder);
        // Nothing on it takes a press.
        Assert.All(host.Engine.Find(Toast.ObjectName)!.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));

        host.Step(60);
        toast.Show("second");
        Assert.Equal("second", toast.ShownText);
        host.Step();
        // The same strip, its text changed and its time started again.
        Assert.Same(shown, host.Engine.Find(Toast.ObjectName));
        host.Step((int)((Toast.ShownSeconds + Toast.FadeSeconds) * 60) - 3);
        Assert.Equal("second", toast.ShownText);
        host.Step(3);
        Assert.Null(toast.ShownText);
        Assert.Null(host.Engine.Find(Toast.ObjectName));
    }
}
