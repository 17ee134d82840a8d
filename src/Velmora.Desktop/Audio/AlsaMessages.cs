using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Audio;

/// <summary>
/// ALSA's library writes every step of its configuration that failed to standard error: some forty
/// lines when the machine has no sound card. Its error handler is replaced by one that keeps
/// nothing, so the log's one line about the missing device is what a player reads.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool silenced;

    /// <summary>From now on ALSA says nothing on standard error; false where there is no ALSA library to hush.</summary>
    public static bool Silence()
    {
        if (silenced) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return false;
        silenced = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Ignore) == 0;
        return silenced;
    }

    // ALSA's handler takes a printf format and its arguments after these; none of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
