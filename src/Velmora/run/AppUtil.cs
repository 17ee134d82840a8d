using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Render;
using Velmora.Util.Constants;

/// <summary>The run's process-wide flags (views of the current host's <see cref="Velmora.GameState"/>), and the stage's touch reader.</summary>
public static class AppUtil
{
    public static Vector3 TouchPosition { get => State.TouchPosition; set => State.TouchPosition = value; }
    public static bool IS_PLAYING { get => State.IsPlaying; set => State.IsPlaying = value; }
    public static bool IS_WAITING_SIGNAL { get => State.IsWaitingSignal; set => State.IsWaitingSignal = value; }
    public static bool IS_FIRE_SIGNALED { get => State.IsFireSignaled; set => State.IsFireSignaled = value; }
    public static bool IS_FIRED { get => State.IsFired; set => State.IsFired = value; }
    public static bool IS_GAMEOVER { get => State.IsGameOver; set => State.IsGameOver = value; }
    public static bool IS_PLAYER_WON { get => State.IsPlayerWon; set => State.IsPlayerWon = value; }

    private static Velmora.GameState State => Velmora.GameState.Current;

    /// <summary>
    /// Stores the mark a button's tap leaves ("IS_BUTTON_TAP_TOP"), so that the release ending the tap,
    /// which the stage reads in the same frame, neither starts a run nor counts as the skier's.
    /// </summary>
    public static void MarkButtonTap()
    {
        ProgressSchema.IsButtonTapTop.Save(true);
        State.ButtonTapFrame = Engine.Current.Time.FrameCount;
    }

    /// <summary>True, with the mark used up, when a button's tap left one: the release read now ended that tap.</summary>
    public static bool TakeButtonTap()
    {
        State.ButtonTapFrame = -1;
        if (!ProgressSchema.IsButtonTapTop.Load()) return false;
        ProgressSchema.IsButtonTapTop.Save(false);
        return true;
    }

    /// <summary>
    /// Drops a mark that no release took in the frame of its tap: a video that opened over the release,
    /// a scene loaded before the stage read it, a key or a pad that pressed the button. That tap is over,
    /// so the next release on the stage is the player's own. <paramref name="sceneStart"/>: a new run
    /// controller drops any mark still stored, whoever left it.
    /// </summary>
    public static void DropUnusedButtonTap(bool sceneStart = false)
    {
        var frame = State.ButtonTapFrame;
        if (!sceneStart && (frame < 0 || frame >= Engine.Current.Time.FrameCount)) return;
        State.ButtonTapFrame = -1;
        if (ProgressSchema.IsButtonTapTop.Load()) ProgressSchema.IsButtonTapTop.Save(false);
    }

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
}
