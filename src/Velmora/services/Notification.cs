using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;

namespace Orvanti;

// The service's published shape keeps its underscore-prefixed backing fields.
#pragma warning disable IDE1006

/// <summary>Local notifications on the device: ask for permission, schedule, remove, badge.</summary>
public interface INotification
{
    void RequestAuthorization();

    void Send(int identifier, int badge, string title, string body, int interval, string imageName, string imageExt);

    void Remove(int[] identifiers);

    void SetBadgeCount(int count);
}

/// <summary>The facade the game calls; it picks the device's implementation on first use and asks for permission once.</summary>
public sealed class Notification : INotification
{
    private static readonly Velmora.Platform.Hosting.HostLocal<Notification?> Shared = new(static () => null);

    private INotification? _nativeInstance;
    private bool isRequestAuthorization;

    public static Notification Instance => Shared.Value ??= new Notification();

    /// <summary>The Android plugin where the device has a Java bridge, else the log-only service.</summary>
    public INotification nativeInstance =>
        _nativeInstance ??= JavaBridge.Current is { } bridge ? new Notification_Android(bridge) : new EmptyNotification();

    public void RequestAuthorization()
    {
        if (isRequestAuthorization) return;
        isRequestAuthorization = true;
        nativeInstance.RequestAuthorization();
    }

    public void Send(int identifier, int badge, string title, string body, int interval, string imageName, string imageExt) =>
        nativeInstance.Send(identifier, badge, title, body, interval, imageName, imageExt);

    public void Remove(int[] identifiers) => nativeInstance.Remove(identifiers);

    public void SetBadgeCount(int count) => nativeInstance.SetBadgeCount(count);
}

/// <summary>Forwards to the Android plugin through the Java bridge.</summary>
#pragma warning disable CA1707 // the platform suffix is this class's name
public sealed class Notification_Android(IJavaBridge bridge) : INotification
#pragma warning restore CA1707
{
    public const string PLUGIN_CLASS = "com.lumiqor.notificationplugin.localNotification";

    private IJavaObject? _nativeObject;

    public IJavaObject nativeObject => _nativeObject ??= bridge.Create(PLUGIN_CLASS);

    public void RequestAuthorization() => Log.Info("Notification#RequestAuthorization: nothing to do.");

    public void Send(int identifier, int badge, string title, string body, int interval, string imageName, string imageExt) =>
        nativeObject.Call("send", BuildConfig.Current.PackageId, identifier, title, title, body, interval, imageName);

    public void Remove(int[] identifiers) => nativeObject.Call("remove", (object)identifiers);

    public void SetBadgeCount(int count) => Log.Info($"Notification#SetBadgeCount: {count.ToString(CultureInfo.InvariantCulture)} (no badge on this device)");
}

/// <summary>The service of hosts without the device plugin: every call only writes a debug line.</summary>
public sealed class EmptyNotification : INotification
{
    public void RequestAuthorization() => Log.Info("EmptyNotification#RequestAuthorization");

    public void Send(int identifier, int badge, string title, string body, int interval, string imageName, string imageExt) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "EmptyNotification#Send: identifier={0}, badge={1}, title={2}, body={3}, interval={4}, imageName={5}, imageExt={6}", identifier, badge, title, body, interval, imageName, imageExt));

    public void Remove(int[] identifiers) => Log.Info("EmptyNotification#Remove");

    public void SetBadgeCount(int count) => Log.Info(string.Format(CultureInfo.InvariantCulture, "EmptyNotification#SetBadgeCount: count={0}", count));
}

/// <summary>Four actions for the controls of a test layout; nothing in the game calls them.</summary>
[TemplateComponent]
public sealed class NotificationTest : Behaviour
{
    public const int SAMPLE_ID = 1234;

    public void RequestAuthorization() => Notification.Instance.RequestAuthorization();

    public void Send()
    {
        Notification.Instance.Send(SAMPLE_ID, 1, "Velmora", "The slope is fresh. Come back for a jump!", 3, "first_week_notification_a", "jpg");
        Notification.Instance.SetBadgeCount(1);
    }

    public void Remove() => Notification.Instance.Remove([SAMPLE_ID]);

    public void ResetBadgeCount() => Notification.Instance.SetBadgeCount(0);
}
#pragma warning restore IDE1006
