namespace Velmora.Platform.Input;

/// <summary>This frame's input of the running engine.</summary>
public static class Input
{
    public static InputSnapshot Current => Core.Engine.HasCurrent ? Core.Engine.Current.Input : InputSnapshot.Empty;

    /// <summary>True on hosts where the mouse stands in for the first finger; false on a touch build.</summary>
    public static bool MouseIsFirstFinger => Hosting.HostServices.Current.MouseIsFirstFinger;

    public static int TouchCount => Current.Touches.Count;

    public static Touch GetTouch(int index) => Current.Touches[index];
}
