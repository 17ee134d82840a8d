namespace Velmora.Desktop.Rendering;

/// <summary>
/// The share of the window's width and height the 3D scene is drawn at, chosen from measured frame
/// times so the frame's work fits the frame rate. It decides twice a second from the median of the
/// frames since it last decided, so a lone slow frame moves nothing; it steps down as far as the
/// cost (taken as growing with the pixel count) says is needed, and climbs back one small step at a
/// time only when the frame is well inside its budget. The band between the two thresholds is wider
/// than one step up costs, and a scale that proved too slow is not tried again for a while: the
/// scale settles instead of swinging.
/// </summary>
public sealed class RenderScaleController
{
    public const float Step = 0.05f;
    public const float DefaultFloor = 0.5f;
    public const int FramesPerDecision = 30;

    // Shares of the frame's budget: above High the scale goes down, below Low it may go up, and a
    // step down aims at Target.
    private const double High = 0.9, Low = 0.7, Target = 0.8;

    // Decisions a too-slow scale stays barred for (about ten seconds at 60 fps).
    private const int BarredDecisions = 20;

    private readonly double[] window = new double[FramesPerDecision];
    private readonly double[] sorted = new double[FramesPerDecision];
    private int count;
    private float ceiling = 1f;
    private int decisionsSinceDown;
    private bool skipNext;

    public RenderScaleController(float floor = DefaultFloor, int targetFps = 60)
    {
        if (floor is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(floor), floor, "the floor is a share of the window, above 0 and at most 1");
        Floor = Quantize(floor);
        TargetFps = targetFps;
    }

    public float Floor { get; }

    /// <summary>The scale the scene is drawn at now, from <see cref="Floor"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>True when the scale is fixed and frame times move nothing (scripted runs, screenshots, <c>--render-scale</c>).</summary>
    public bool Pinned { get; private set; }

    /// <summary>The frame rate the work must fit; 0 (uncapped) is budgeted as 60.</summary>
    public int TargetFps { get; set; }

    private double Budget => 1.0 / (TargetFps > 0 ? TargetFps : 60);

    public void Pin(float scale)
    {
        if (scale is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a render scale is above 0 and at most 1");
        Scale = scale;
        Pinned = true;
    }

    /// <summary>Hears one frame's work in seconds: everything before the wait for the frame-rate cap. True when the scale changed.</summary>
    public bool Observe(double workSeconds)
    {
        if (Pinned || !double.IsFinite(workSeconds) || workSeconds < 0) return false;
        window[count++] = workSeconds;
        if (count < window.Length) return false;
        count = 0;
        // The frames right after a change pay for new targets: they say nothing of the new scale's cost.
        if (skipNext)
        {
            skipNext = false;
            return false;
        }
        var median = Median(window);
        var before = Scale;
        if (++decisionsSinceDown >= BarredDecisions && ceiling < 1f)
        {
            ceiling = MathF.Min(1f, ceiling + Step);
            decisionsSinceDown = 0;
        }
        if (median > High * Budget && Scale > Floor)
        {
            // Pixels cost in proportion to their count: aim the area at the target share, at most a third down at once.
            var aim = Scale * MathF.Sqrt((float)(Target * Budget / median));
            var next = MathF.Max(Floor, MathF.Max(QuantizeDown(aim), Quantize(Scale - 0.3f)));
            if (next >= Scale) next = Quantize(Scale - Step);
            ceiling = Quantize(Scale - Step);
            decisionsSinceDown = 0;
            Scale = MathF.Max(Floor, next);
        }
        else if (median < Low * Budget && Scale < ceiling)
        {
            Scale = MathF.Min(ceiling, Quantize(Scale + Step));
        }
        if (Scale == before) return false;
        skipNext = true;
        return true;
    }

    private static float Quantize(float s) => MathF.Round(s / Step) * Step;

    private static float QuantizeDown(float s) => MathF.Floor(s / Step + 1e-3f) * Step;

    private double Median(double[] values)
    {
        values.CopyTo(sorted, 0);
        Array.Sort(sorted);
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }
}
