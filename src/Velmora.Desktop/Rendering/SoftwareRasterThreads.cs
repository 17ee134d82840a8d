using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe) rasterises on. Left to itself it starts one
/// for every core, and each flush hands every thread its tiles and waits for them all: a frame of
/// this game is small, so on 15 cores the waking and joining cost more than a quarter of a run frame's
/// CPU at 540 × 960. Four threads keep a 1080 × 1920 run at 60 fps and cost about a seventh less
/// CPU a frame at either size. The renderer reads its variable once, when the first GL context is
/// made, so it is set before anything opens one; a value the player set stays. Drivers other than
/// llvmpipe never read it.
/// </summary>
internal static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The threads the renderer gets unless told otherwise.</summary>
    public const int Most = 4;

    /// <summary>The count to set for a machine of <paramref name="cores"/> cores, or null when the variable is already set.</summary>
    public static int? Choose(string? current, int cores) => string.IsNullOrEmpty(current) ? Math.Clamp(cores, 1, Most) : null;

    /// <summary>Sets the variable in the process's own environment, which the C library's getenv reads (on Linux, where Mesa is the usual software renderer).</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } count) return;
        var value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // The runtime keeps its own copy of the environment: the C library's is the one Mesa reads.
            if (SetEnv(Variable, value, 0) == 0) Environment.SetEnvironmentVariable(Variable, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
