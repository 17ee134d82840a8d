using Raylib_cs;
using Velmora.Platform.Core;

namespace Velmora.Desktop.Rendering;

/// <summary>PNG sprites and textures by resource path, loaded once; a missing one is reported once and drawn as a plain colour.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = [];

    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? loaded = null;
        if (Resources.TryResolve(path, "png") is { } file)
        {
            // Mip levels are made on the CPU before the upload: the software GL driver's own mipmap
            // pass costs about 80 ms on its first uses, which fell into the first drawn frame.
            var image = FileBytes.LoadImage(file);
            Texture2D tex = default;
            if (Raylib.IsImageValid(image))
            {
                Raylib.ImageMipmaps(ref image);
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.UnloadImage(image);
            NativeHeap.ReleaseFreePages();
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                loaded = tex;
            }
            else Log.Fault($"image {path}.png could not be read as PNG");
        }
        else Log.Fault($"image {path}.png does not exist in the resources");
        textures[path] = loaded;
        return loaded;
    }

    /// <summary>Unloads <paramref name="path"/>'s texture, and gives its pages back: an image that will not be drawn again (the splash) need not stay in memory. A later <see cref="Get"/> loads it again.</summary>
    public void Forget(string path)
    {
        if (!textures.Remove(path, out var texture) || texture is not { } tex) return;
        Raylib.UnloadTexture(tex);
        NativeHeap.ReleaseFreePages();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
