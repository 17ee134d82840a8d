namespace Velmora.Desktop.Rendering;

/// <summary>
/// The share of the window's width and height the 3D scene is drawn at, chosen from what measured frames
/// cost so the frame fits the frame rate and a budget of the machine's cores: a frame costs its work
/// before the wait for the frame-rate cap, or the CPU time every thread of the process spent on it
/// over <see cref="CoreBudget"/>, whichever is more. A software renderer spreads a frame over every core,
/// so its wall time says little of what it costs: a frame done in 8 ms on 15 threads may have kept
/// 3 cores busy, which on a laptop is fan noise and battery. It decides twice a second from the median of the
/// frames since it last decided, so a lone slow frame moves nothing; it steps down as far as the
/// cost (taken as growing with the pixel count) says is needed, and climbs back one small step at a
/// time only when the frame is well inside its budget. The band between the two thresholds is wider
/// than one step up costs, and a scale that proved too slow is not tried again for a while: the
/// scale settles instead of swinging.
/// Only frames that drew the whole scene count: a frame that redrew a small box of a still picture
/// (an idle screen) says nothing of what a moving view costs at that scale, so it neither raises
/// the scale for the next run to pay for, nor lowers it.
/// </summary>
public sealed class RenderScaleController
{
    public const float Step = 0.05f;
    public const float DefaultFloor = 0.5f;
    public const int FramesPerDecision = 30;

    /// <summary>Cores a frame may keep busy on average: every thread's CPU time a frame, at most this many frames' worth.</summary>
    public const double CoreBudget = 1.0;

    /// <summary>The lowest floor any window gets, however large.</summary>
    public const float LowestFloor = 0.35f;

    // A window larger than this many pixels gets a floor lower than the default, so the scene's
    // picture at the floor keeps this window's pixel count at the default floor and no fewer.
    private const double FloorPixels = 1280.0 * 720.0;

    // Shares of the frame's budget: above High the scale goes down, below Low it may go up, and a
    // step down aims at Target.
    private const double High = 0.9, Low = 0.7, Target = 0.8;

    // Decisions a too-slow scale stays barred for (about ten seconds at 60 fps).
    private const int BarredDecisions = 20;

    // A run of this many frames that each missed the frame is decided at once, not after a whole
    // window: a view far too heavy for its scale (the first run after an idle screen) would
    // otherwise be paid for over a second or more of slow frames.
    private const int QuickFrames = 8;

    // Frames left out after a change: the first at a new size makes its targets anew.
    private const int SettleFrames = 2;

    private readonly double[] window = new double[FramesPerDecision];
    private readonly double[] sorted = new double[FramesPerDecision];
    private readonly float baseFloor;
    private int count;
    private int overBudget;
    private float ceiling = 1f;
    private int decisionsSinceDown;
    private int settling;

    public RenderScaleController(float floor = DefaultFloor, int targetFps = 60)
    {
        if (floor is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(floor), floor, "the floor is a share of the window, above 0 and at most 1");
        Floor = baseFloor = Quantize(floor);
        TargetFps = targetFps;
    }

    /// <summary>The lowest scale it goes to for the window it was last told of (<see cref="SetWindow"/>).</summary>
    public float Floor { get; private set; }

    /// <summary>The scale the scene is drawn at now, from <see cref="Floor"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>True when the scale is fixed and frame times move nothing (scripted runs, screenshots, <c>--render-scale</c>).</summary>
    public bool Pinned { get; private set; }

    /// <summary>The frame rate the work must fit; 0 (uncapped) is budgeted as 60.</summary>
    public int TargetFps { get; set; }

    private double Budget => 1.0 / (TargetFps > 0 ? TargetFps : 60);

    /// <summary>
    /// The floor for a window of <paramref name="width"/> × <paramref name="height"/>: <paramref name="floor"/>
    /// up to a 1280 × 720 window; a larger one, whose picture would still be large at a lower share,
    /// goes as low as keeps that many pixels at <paramref name="floor"/>, and never below <see cref="LowestFloor"/>.
    /// </summary>
    public static float FloorFor(float floor, int width, int height)
    {
        var pixels = (double)width * height;
        if (pixels <= FloorPixels) return floor;
        var lowered = QuantizeDown((float)(floor * Math.Sqrt(FloorPixels / pixels)) + Step / 2);
        return MathF.Min(floor, MathF.Max(MathF.Min(LowestFloor, floor), lowered));
    }

    /// <summary>Hears the window's size, which sets the floor; a scale below the new floor is raised to it.</summary>
    public void SetWindow(int width, int height)
    {
        Floor = FloorFor(baseFloor, width, height);
        if (!Pinned && Scale < Floor) Scale = Floor;
    }

    public void Pin(float scale)
    {
        if (scale is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a render scale is above 0 and at most 1");
        Scale = scale;
        Pinned = true;
    }

    /// <summary>
    /// Hears one frame's work in seconds (everything before the wait for the frame-rate cap) and the
    /// CPU seconds every thread of the process spent over the same time (NaN where the platform cannot
    /// tell). <paramref name="wholeScene"/> is false when the frame drew only part of the scene, or none
    /// of it; such a frame is not counted. True when the scale changed.
    /// </summary>
    public bool Observe(double workSeconds, bool wholeScene = true, double cpuSeconds = double.NaN)
    {
        if (Pinned || !wholeScene || !double.IsFinite(workSeconds) || workSeconds < 0) return false;
        if (double.IsFinite(cpuSeconds) && cpuSeconds > 0) workSeconds = Math.Max(workSeconds, cpuSeconds / CoreBudget);
        // The frames right after a change pay for new targets: they say nothing of the new scale's cost.
        if (settling > 0)
        {
            settling--;
            return false;
        }
        window[count++] = workSeconds;
        overBudget = workSeconds > Budget ? overBudget + 1 : 0;
        var quick = overBudget >= QuickFrames && count >= QuickFrames && Scale > Floor;
        if (count < window.Length && !quick) return false;
        var median = Median(window, count);
        count = 0;
        overBudget = 0;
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
        settling = SettleFrames;
        return true;
    }

    private static float Quantize(float s) => MathF.Round(s / Step) * Step;

    private static float QuantizeDown(float s) => MathF.Floor(s / Step + 1e-3f) * Step;

    private double Median(double[] values, int n)
    {
        Array.Copy(values, sorted, n);
        Array.Sort(sorted, 0, n);
        return (sorted[(n - 1) / 2] + sorted[n / 2]) / 2;
    }
}
