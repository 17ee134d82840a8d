/// <summary>The phase of the first touch in this frame; 0 to 4 are the platform's own phase numbers.</summary>
public enum TouchInfo
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
    None = 99,
}
