using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>What <see cref="NativeHeap.FixThresholds"/> did.</summary>
public enum NativeHeapSetup
{
    /// <summary>Both thresholds are fixed.</summary>
    Fixed,
    /// <summary>Not Linux with the GNU C library: nothing to do.</summary>
    NotGlibc,
    /// <summary>The C library refused at least one of the values; its own defaults stay for that one.</summary>
    Refused,
}

/// <summary>
/// Fixes the GNU C allocator's thresholds at start-up. Left to itself, glibc raises its mmap
/// threshold to the size of the largest block the process has freed, which here is the font atlas,
/// a size that varies with the glyphs a build ships. Below that threshold the software GL
/// driver's buffers of about 1 MB a frame come from the heap; above it, each is mapped and unmapped
/// and its pages faulted in again every frame. Fixing both values makes the frame's cost independent
/// of the atlas:
/// <list type="bullet">
/// <item>mmap threshold 32 MiB, the upper limit the C library documents for 64-bit systems (some of its
/// versions refuse more): every buffer a frame allocates stays in the heap and is reused; only rare,
/// really large blocks get their own mapping. Setting it also turns the dynamic adjustment off.</item>
/// <item>trim threshold 64 MiB, twice that: the top of the heap is returned to the system only when
/// that much lies free, never for the churn of one frame, while a heap that shrank for good is still given back.</item>
/// </list>
/// </summary>
public static partial class NativeHeap
{
    public const int MmapThreshold = 32 << 20;
    public const int TrimThreshold = 64 << 20;

    // The option numbers of glibc's malloc.h.
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    private const string Libc = "libc.so.6";

    /// <summary>Sets both thresholds when running on glibc; does nothing elsewhere or when the calls are not there.</summary>
    public static NativeHeapSetup FixThresholds()
    {
        if (!OperatingSystem.IsLinux()) return NativeHeapSetup.NotGlibc;
        try
        {
            // Only glibc has this; musl and others would take mallopt and ignore it.
            if (GnuGetLibcVersion() == IntPtr.Zero) return NativeHeapSetup.NotGlibc;
            var mmap = Mallopt(M_MMAP_THRESHOLD, MmapThreshold);
            var trim = Mallopt(M_TRIM_THRESHOLD, TrimThreshold);
            return mmap == 1 && trim == 1 ? NativeHeapSetup.Fixed : NativeHeapSetup.Refused;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return NativeHeapSetup.NotGlibc;
        }
    }

    /// <summary>
    /// Gives the heap's free pages back to the system after a burst of large short-lived blocks
    /// (decoded images and their mip levels), so they do not stay in the process's footprint.
    /// </summary>
    public static void ReleaseFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport(Libc, EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport(Libc, EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport(Libc, EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr GnuGetLibcVersion();
}
