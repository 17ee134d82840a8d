namespace Velmora.Desktop.Rendering;

/// <summary>
/// How the 3D scene gets smooth edges: drawn multisampled (<see cref="Samples"/> &gt; 1) and resolved,
/// drawn once per pixel and passed through a cheap edge filter, or neither.
/// </summary>
public readonly record struct AntiAliasing(int Samples, bool EdgeFilter)
{
    public static readonly AntiAliasing Multisampled = new(4, false);
    public static readonly AntiAliasing Filtered = new(1, true);
    public static readonly AntiAliasing None = new(1, false);

    public bool Multisample => Samples > 1;

    /// <summary>
    /// What <paramref name="quality"/> means on the renderer that names itself <paramref name="glRenderer"/>:
    /// Auto multisamples on hardware, and on a software rasteriser, where every sample and every read is
    /// paid in CPU time, spends it on resolution instead: the edge filter costs about a quarter of a run's frame
    /// there, and the same CPU buys a picture a fifth larger, whose edges stretched over the window are
    /// as soft and whose detail is sharper.
    /// </summary>
    public static AntiAliasing For(RenderQuality quality, string? glRenderer) => quality switch
    {
        RenderQuality.High => Multisampled,
        RenderQuality.Low => Filtered,
        _ => IsSoftwareRenderer(glRenderer) ? None : Multisampled,
    };

    // Mesa's CPU rasterisers and the CPU implementation browsers and emulators ship. An unknown or
    // empty name is taken for hardware: that is what nearly every other name is.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swiftshader"];

    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrEmpty(glRenderer)) return false;
        foreach (var name in SoftwareNames)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => Multisample ? $"{Samples}x multisampling" : EdgeFilter ? "edge filter" : "none";
}
