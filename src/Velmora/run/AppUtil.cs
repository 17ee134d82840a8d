using System.Numerics;
using Velmora.Platform.Input;
using Velmora.Platform.Render;

/// <summary>The run's process-wide flags, and the stage's touch reader.</summary>
public static class AppUtil
{
    public static Vector3 TouchPosition = Vector3.Zero;
    public static bool IS_PLAYING = false;
    public static bool IS_WAITING_SIGNAL = false;
    public static bool IS_FIRE_SIGNALED = false;
    public static bool IS_FIRED = false;
    public static bool IS_GAMEOVER = false;
    public static bool IS_PLAYER_WON = false;

    /// <summary>The phase of the first touch this frame; on a desktop host the primary pointer stands in for it.</summary>
    public static TouchInfo GetTouch()
    {
        var input = Input.Current;
        if (Input.MouseIsFirstFinger)
        {
            var p = input.StagePointer;
            if (p.Down) return TouchInfo.Began;
            if (p.Held) return TouchInfo.Moved;
            if (p.Up) return TouchInfo.Ended;
            return TouchInfo.None;
        }
        return input.Touches.Count >= 1 ? (TouchInfo)(int)input.Touches[0].Phase : TouchInfo.None;
    }

    /// <summary>The screen position of the first touch in pixels (z = 0), or zero when there is none.</summary>
    public static Vector3 GetTouchPosition()
    {
        var input = Input.Current;
        if (Input.MouseIsFirstFinger)
        {
            if (GetTouch() == TouchInfo.None) return Vector3.Zero;
            var m = input.StagePointer.Position;
            return new Vector3(m.X, m.Y, 0f);
        }
        if (input.Touches.Count < 1) return Vector3.Zero;
        var t = input.Touches[0].Position;
        TouchPosition = new Vector3(t.X, t.Y, TouchPosition.Z);
        return TouchPosition;
    }

    public static Vector3 GetTouchWorldPosition(Camera camera) =>
        camera.ScreenToWorldPoint(GetTouchPosition(), Input.Current.ScreenSize);

    // The native compiler (ILC 10.0.12) fails on this run of stores into the class's preinitialized
    // statics when it optimizes it, or builds code that faults; it runs once per world, unoptimized.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoOptimization)]
    internal static void ResetStatics()
    {
        TouchPosition = Vector3.Zero;
        IS_PLAYING = IS_WAITING_SIGNAL = IS_FIRE_SIGNALED = IS_FIRED = IS_GAMEOVER = IS_PLAYER_WON = false;
    }
}
