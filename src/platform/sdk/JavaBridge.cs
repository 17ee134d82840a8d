namespace Velmora.Platform.Sdk;

/// <summary>An object on the Java side of a device, made through <see cref="IJavaBridge"/>.</summary>
public interface IJavaObject
{
    /// <summary>Calls a method without a result. Arguments are strings, ints and int arrays.</summary>
    void Call(string method, params object[] args);
}

/// <summary>The bridge to a device's Java runtime: make an object by class name, then call it.</summary>
public interface IJavaBridge
{
    IJavaObject Create(string className, params object[] args);
}

/// <summary>The bridge of this device, or null where there is no Java runtime (the desktop).</summary>
public static class JavaBridge
{
    public static IJavaBridge? Current => Hosting.HostServices.Current.JavaBridge;
}
