using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velmora.Desktop.Windows;

/// <summary>
/// On Windows, whether the graphics driver can give the window an OpenGL 3.3 context, found out on a
/// hidden window of its own before the window library tries: the window library crashes when it
/// cannot make one (a machine with only Windows' basic display driver offers OpenGL 1.1).
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class WglPreflight
{
    private const uint Popup = 0x80000000;
    private const uint DrawToWindow = 0x4;
    private const uint SupportOpenGl = 0x20;
    private const uint DoubleBuffer = 0x1;
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;

    /// <summary>The option that makes the program only probe the driver and say what it found.</summary>
    public const string ProbeOption = "--opengl-probe";

    /// <summary>Null when a 3.3 context can be made; otherwise what the driver lacks.</summary>
    /// <remarks>
    /// The probe runs in a process of its own (this program with <see cref="ProbeOption"/>): a driver
    /// whose setup fails may crash, or leave the process's windowing state broken (under Wine, a
    /// message box after a failed pixel format never showed), and the player must still be told.
    /// </remarks>
    public static string? Problem()
    {
        if (Environment.ProcessPath is not { } self || Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return Probe();
        var psi = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(ProbeOption);
        using var probe = System.Diagnostics.Process.Start(psi);
        if (probe == null) return null;
        var said = probe.StandardOutput.ReadToEndAsync();
        if (!probe.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            probe.Kill();
            return "the graphics driver did not answer within 20 s when an OpenGL context was made: the window draws with OpenGL 3.3 (install the graphics card maker's driver)";
        }
        return probe.ExitCode switch
        {
            0 => null,
            1 => said.Result.Trim(),
            var code => $"the graphics driver failed (exit code 0x{code:X8}) while an OpenGL context was made: the window draws with OpenGL 3.3 (install the graphics card maker's driver)",
        };
    }

    /// <summary>The probe process's work: what the driver lacks on standard output and exit code 1, or exit code 0.</summary>
    public static int RunProbe()
    {
        if (Probe() is not { } problem) return 0;
        Console.Out.WriteLine(problem);
        return 1;
    }

    private static string? Probe()
    {
        var window = CreateWindowExW(0, "STATIC", "", Popup, 0, 0, 1, 1, 0, 0, GetModuleHandleW(null), 0);
        if (window == 0) return null;
        var dc = GetDC(window);
        string? problem = null;
        try
        {
            var format = stackalloc byte[40];
            new Span<byte>(format, 40).Clear();
            *(ushort*)format = 40;
            *(ushort*)(format + 2) = 1;
            *(uint*)(format + 4) = DrawToWindow | SupportOpenGl | DoubleBuffer;
            format[9] = 32;
            format[23] = 24;
            var chosen = ChoosePixelFormat(dc, format);
            if (chosen == 0 || !SetPixelFormat(dc, chosen, format))
                return problem = "the graphics driver offers no OpenGL pixel format for a window: the window draws with OpenGL 3.3 (install the graphics card maker's driver)";
            var legacy = wglCreateContext(dc);
            if (legacy == 0 || !wglMakeCurrent(dc, legacy))
                return problem = "the graphics driver could not make an OpenGL context: the window draws with OpenGL 3.3 (install the graphics card maker's driver)";
            try
            {
                var driver = $"{Text(glGetString(GlVersion))}, {Text(glGetString(GlRenderer))}";
                var create = wglGetProcAddress("wglCreateContextAttribsARB");
                if (create == 0) return problem = $"the graphics driver offers OpenGL {driver}, without OpenGL 3.3 contexts: the window draws with OpenGL 3.3 (install the graphics card maker's driver)";
                var attributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 0x1, 0 };
                var modern = ((delegate* unmanaged<nint, nint, int*, nint>)create)(dc, 0, attributes);
                if (modern == 0) return problem = $"the graphics driver offers OpenGL {driver}, and the window draws with OpenGL 3.3 (install the graphics card maker's driver)";
                _ = wglDeleteContext(modern);
                return null;
            }
            finally
            {
                _ = wglMakeCurrent(0, 0);
                _ = wglDeleteContext(legacy);
            }
        }
        finally
        {
            // A DC whose GL setup failed can crash Wine's ReleaseDC; the window's end frees it either way.
            if (problem == null) _ = ReleaseDC(window, dc);
            _ = DestroyWindow(window);
        }
    }

    private static string Text(byte* text) => text == null ? "unknown" : Marshal.PtrToStringUTF8((nint)text) ?? "unknown";

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint GetModuleHandleW(string? name);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint GetDC(nint window);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int ReleaseDC(nint window, nint dc);

    [LibraryImport("gdi32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial int ChoosePixelFormat(nint dc, byte* descriptor);

    [LibraryImport("gdi32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPixelFormat(nint dc, int format, byte* descriptor);

    [LibraryImport("opengl32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint wglCreateContext(nint dc);

    [LibraryImport("opengl32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglMakeCurrent(nint dc, nint context);

    [LibraryImport("opengl32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglDeleteContext(nint context);

    [LibraryImport("opengl32.dll", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint wglGetProcAddress(string name);

    [LibraryImport("opengl32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial byte* glGetString(int name);
}
