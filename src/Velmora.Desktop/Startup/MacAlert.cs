using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velmora.Desktop.Startup;

/// <summary>
/// The system's alert on macOS (CoreFoundation's user notification), for a refusal's notice where
/// no terminal shows it. Its first line is the alert's title, the rest its message.
/// </summary>
[SupportedOSPlatform("macos")]
internal static partial class MacAlert
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint StopAlertLevel = 0;
    private const uint Utf8 = 0x08000100;

    /// <summary>Shows the notice and returns once the player has closed it.</summary>
    public static void Show(string text)
    {
        var split = text.IndexOf('\n', StringComparison.Ordinal);
        var (title, message) = split < 0 ? (text, "") : (text[..split].TrimEnd('\r'), text[(split + 1)..].Trim());
        var header = CFStringCreateWithCString(0, title, Utf8);
        var body = CFStringCreateWithCString(0, message, Utf8);
        try
        {
            _ = CFUserNotificationDisplayAlert(0, StopAlertLevel, 0, 0, 0, header, body, 0, 0, 0, out _);
        }
        finally
        {
            if (header != 0) CFRelease(header);
            if (body != 0) CFRelease(body);
        }
    }

    [LibraryImport(CoreFoundation, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CFStringCreateWithCString(nint allocator, string text, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial int CFUserNotificationDisplayAlert(double timeout, uint flags, nint iconUrl, nint soundUrl, nint localizationUrl,
        nint header, nint message, nint defaultButton, nint alternateButton, nint otherButton, out uint response);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
