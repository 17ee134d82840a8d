/*
 * Tests what notification calls hand to the platform. With a Java bridge in the host options the
 * calls go to an Android plugin object, here a recorder; without one they go to a service that
 * only writes log lines. Each test creates its host first, since the host decides which service is
 * used.
 */
using Orvanti;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Services;

public sealed class NotificationTests
{
    /// <summary>
    /// Acts as both the bridge and the object it creates: Create returns the recorder itself, so
    /// calls on the plugin object land in the same list.
    /// </summary>
    private sealed class RecordingBridge : IJavaBridge, IJavaObject
    {
        public readonly List<string> Created = [];
        public readonly List<(string Method, object[] Args)> Calls = [];

        public IJavaObject Create(string className, params object[] args)
        {
            Created.Add(className);
            return this;
        }

        public void Call(string method, params object[] args) => Calls.Add((method, args));
    }

    private static RecordingBridge Android()
    {
        var bridge = new RecordingBridge();
        TestGame.NewHost(configure: o => o with { JavaBridge = bridge });
        return bridge;
    }

    [Fact]
    public void SendPassesThePackageTheTitleTwiceTheBodyTheIntervalAndTheImageButNotTheBadgeOrExtension()
    {
        var bridge = Android();
        new NotificationTest().Send();
        var (method, args) = Assert.Single(bridge.Calls);
        Assert.Equal("send", method);
        Assert.Equal(new object[] { BuildConfig.Current.PackageId, 1234, "Velmora", "Velmora", "The slope is fresh. Come back for a jump!", 3, "first_week_notification_a" }, args);
    }

    [Fact]
    public void RemovePassesOneIntArrayAndThePluginObjectIsMadeOnceOnFirstUse()
    {
        var bridge = Android();
        var test = new NotificationTest();
        test.RequestAuthorization();
        test.ResetBadgeCount();
        // Neither call before this needs the plugin, so none has been created; Remove is the first
        // to do so, and Send reuses it.
        Assert.Empty(bridge.Created);
        test.Remove();
        test.Send();
        Assert.Equal([Notification_Android.PLUGIN_CLASS], bridge.Created);
        var (method, args) = bridge.Calls[0];
        Assert.Equal("remove", method);
        // An int[] cannot be converted to object[], so it passes through the params parameter as
        // one argument instead of being spread out.
        Assert.Equal([1234], Assert.IsType<int[]>(Assert.Single(args)));
        // SetBadgeCount and RequestAuthorization never reach the plugin.
        Assert.Equal(["remove", "send"], bridge.Calls.Select(c => c.Method));
    }

    [Fact]
    public void AuthorizationIsRequestedOnceAndTheDesktopUsesTheLogOnlyService()
    {
        TestGame.NewHost();
        using var data = new TestData();
        Assert.IsType<EmptyNotification>(Notification.Instance.nativeInstance);
        Notification.Instance.RequestAuthorization();
        Notification.Instance.RequestAuthorization();
        // Unlike the Android call, the log line keeps the badge and the image extension.
        Notification.Instance.Send(7, 2, "t", "b", 9, "img", "png");
        Assert.Single(data.Lines, l => l.Message == "EmptyNotification#RequestAuthorization");
        Assert.True(data.Logged("EmptyNotification#Send: identifier=7, badge=2, title=t, body=b, interval=9, imageName=img, imageExt=png"));
    }
}
