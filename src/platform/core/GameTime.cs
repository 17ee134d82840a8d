namespace Velmora.Platform.Core;

/// <summary>The clocks of one engine, advanced once a frame by the host.</summary>
public sealed class GameTime
{
    /// <summary>Game time of one physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame, so a slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    private float timeScale = 1f;

    /// <summary>Multiplies the flow of game time; 0 freezes it, 0.2 is slow motion.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of at least 0");
    }

    /// <summary>Game seconds of the current frame (real seconds × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>
    /// The fixed-step time left over after this frame's steps, as a fraction of a step (0..1):
    /// how far the frame lies between the last step and the next, for interpolating drawn poses.
    /// </summary>
    public float FixedStepFraction { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
    }

    /// <summary>A frame of a suspended engine: counted, but no time passes for the game.</summary>
    internal void BeginSuspendedFrame()
    {
        FrameCount++;
        UnscaledDeltaTime = 0f;
        DeltaTime = 0f;
    }
}
