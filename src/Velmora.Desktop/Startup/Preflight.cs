using System.Runtime.InteropServices;

namespace Velmora.Desktop.Startup;

/// <summary>
/// What a minimal system may lack, looked for before the game needs it, so that a missing piece is
/// a message and exit code 3 (<see cref="Program.NoWindow"/>) rather than a crash: OpenSSL, through
/// which the encrypted save's AES and PBKDF2 go (on Linux the runtime aborts the process when it
/// finds none), and for a window OpenGL 3.3: on Linux with the X display (<see cref="X11Preflight"/>),
/// on Windows from the graphics driver (<see cref="Windows.WglPreflight"/>).
/// </summary>
public static class Preflight
{
    // The names the runtime's cryptography looks for, newest first: OpenSSL 3, then 1.1.
    public static readonly string[] OpenSslLibraries = ["libssl.so.3", "libssl.so.1.1"];

    /// <summary>Before the save is opened: the missing cryptography library, or null.</summary>
    public static string? Cryptography() =>
        OperatingSystem.IsLinux() ? OpenSslProblem(name => NativeLibrary.TryLoad(name, out _)) : null;

    /// <summary>Before the window library is called: what is missing to draw a window, or null.</summary>
    public static string? Window()
    {
        if (OperatingSystem.IsLinux()) return X11Preflight.Problem(Environment.GetEnvironmentVariable);
        if (OperatingSystem.IsWindows()) return Windows.WglPreflight.Problem();
        return null;
    }

    public static string? OpenSslProblem(Func<string, bool> loads) =>
        OpenSslLibraries.Any(loads) ? null
            : $"no OpenSSL library could be loaded ({string.Join(" or ", OpenSslLibraries)}): the save is encrypted through it (Debian and Ubuntu: libssl3)";
}
