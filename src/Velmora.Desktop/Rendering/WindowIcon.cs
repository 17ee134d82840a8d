using Raylib_cs;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The game's icon on its window (on X11 the window's _NET_WM_ICON, which task bars and window
/// switchers show; on Windows the title bar's). It is the icon the art generator draws
/// (packaging/icons/velmora.png), which the build puts beside the executable. macOS takes the
/// bundle's icon instead and ignores this.
/// </summary>
internal static unsafe class WindowIcon
{
    public const string FileName = "velmora.png";

    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Gives the open window the icon; says once in the log when there is none to give.</summary>
    public static void Apply()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"the window has no icon: {path} is missing");
            return;
        }
        var image = FileBytes.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"the window has no icon: {path} is not a PNG image");
            return;
        }
        // The window system takes 8-bit RGBA pixels, in the sizes task bars and switchers pick from. The
        // 256-pixel original alone would not fit in one X request (the X server drops the property).
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var icons = stackalloc Image[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(image);
            Raylib.ImageResize(ref icons[i], Sizes[i], Sizes[i]);
        }
        Raylib.SetWindowIcons(icons, Sizes.Length);
        for (var i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(icons[i]);
        Raylib.UnloadImage(image);
    }
}
