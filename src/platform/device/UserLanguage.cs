using System.Runtime.InteropServices;

namespace Velmora.Platform.Device;

/// <summary>
/// The user's interface language as the system states it, as a culture name ("ja-JP", "zh-TW"),
/// read from the system itself rather than from the runtime's cultures: the game runs with invariant
/// globalization, so it needs no ICU, and the runtime's current culture is then the invariant one.
/// Windows: the user's UI language; macOS: the first preferred language; elsewhere the locale
/// variables, in the order the C library reads them for messages (LC_ALL, LC_MESSAGES, LANG).
/// </summary>
public static class UserLanguage
{
    /// <summary>The culture name, or "" when the system names none (the C or POSIX locale).</summary>
    public static string Current()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOS() ?? FromLocaleVariables(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the call answers as a system without a language.
        }
        return FromLocaleVariables(Environment.GetEnvironmentVariable);
    }

    /// <summary>The first locale variable that is set, as a culture name: "pt_BR.UTF-8@euro" is "pt-BR"; C and POSIX name no language.</summary>
    public static string FromLocaleVariables(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            var locale = value.Split('.', '@')[0];
            return locale is "C" or "POSIX" ? "" : locale.Replace('_', '-');
        }
        return "";
    }

    private static string Windows()
    {
        var name = new char[85];
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, 0);
        return length > 1 ? new string(name, 0, length - 1) : "";
    }

    private static string? MacOS()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var text = new byte[128];
            if (!CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), text, text.Length, Utf8)) return null;
            return System.Text.Encoding.UTF8.GetString(text, 0, Array.IndexOf(text, (byte)0));
        }
        finally
        {
            CFRelease(languages);
        }
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int length, uint flags);

    private const uint Utf8 = 0x08000100;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [DllImport(CoreFoundation)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint CFArrayGetCount(nint array);

    [DllImport(CoreFoundation)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint CFArrayGetValueAtIndex(nint array, nint index);

    [DllImport(CoreFoundation)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static extern bool CFStringGetCString(nint text, [Out] byte[] buffer, nint length, uint encoding);

    [DllImport(CoreFoundation)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern void CFRelease(nint value);
}
