using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>The platform's touch phases; the numbers are part of the contract.</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

public enum Key { Space, Escape, F11, Enter }

/// <summary>One finger: its phase in this frame and its screen position in pixels (y down).</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

/// <summary>A pointer button: went down this frame, held, went up this frame, and where (screen pixels, y down).</summary>
public readonly record struct PointerState(bool Down, bool Held, bool Up, Vector2 Position)
{
    public bool Any => Down || Held || Up;
}

/// <summary>
/// Everything the host read from the devices for one frame. <see cref="Pointer"/> is what the UI
/// sees; <see cref="StagePointer"/> is what the stage's touch reader sees, which also counts a
/// held Space bar as a finger on the stage.
/// </summary>
public sealed class InputSnapshot
{
    public static readonly InputSnapshot Empty = new();

    public PointerState Pointer { get; internal set; }
    public PointerState StagePointer { get; internal set; }
    public IReadOnlyList<Touch> Touches => TouchList;
    internal readonly List<Touch> TouchList = [];
    public uint KeysHeld { get; internal set; }
    public uint KeysDown { get; internal set; }
    public uint KeysUp { get; internal set; }

    /// <summary>Size of the screen the positions refer to, in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(1080, 1920);

    public bool IsKeyHeld(Key key) => (KeysHeld & Bit(key)) != 0;
    public bool IsKeyDown(Key key) => (KeysDown & Bit(key)) != 0;
    public bool IsKeyUp(Key key) => (KeysUp & Bit(key)) != 0;

    public static uint Bit(Key key) => 1u << (int)key;

    /// <summary>Clears what the game reads from the stage (stage pointer, Space, fingers); the UI pointer stays.</summary>
    internal void SuppressStage()
    {
        StagePointer = new PointerState(false, false, false, StagePointer.Position);
        var space = Bit(Key.Space);
        KeysHeld &= ~space;
        KeysDown &= ~space;
        KeysUp &= ~space;
        TouchList.Clear();
    }
}
