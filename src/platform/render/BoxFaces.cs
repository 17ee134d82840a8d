namespace Velmora.Platform.Render;

/// <summary>The faces of a box, by the way they face before it is turned: up, down, −z, +z, −x, +x.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Back = 4,
    Front = 8,
    Left = 16,
    Right = 32,
    All = Top | Bottom | Back | Front | Left | Right,
}
