using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Files reach Raylib as bytes .NET has read, never as paths: Raylib opens a path with the C
/// library, which on Windows reads it in the ANSI code page, so a game unpacked in a folder named
/// outside that page (C:\雪\ゲーム\) could not open its own fonts and images.
/// </summary>
internal static unsafe class FileBytes
{
    /// <summary>An image file decoded by Raylib from its bytes; an invalid image when it does not decode.</summary>
    public static Image LoadImage(string path) => Raylib.LoadImageFromMemory(Path.GetExtension(path), File.ReadAllBytes(path));

    /// <summary>The image encoded as PNG, for .NET to write.</summary>
    public static byte[] EncodePng(Image image)
    {
        var size = 0;
        var png = ".png\0"u8;
        byte* data;
        fixed (byte* type = png) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) throw new IOException("the image encoder refused it");
        try
        {
            return new Span<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>The whole file in native memory, which the caller hands back to <see cref="Free"/>; a font file stays out of the managed heap so.</summary>
    public static byte* ReadNative(string path, out int length)
    {
        using var file = File.OpenHandle(path);
        length = checked((int)RandomAccess.GetLength(file));
        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        try
        {
            for (var read = 0; read < length;)
            {
                var n = RandomAccess.Read(file, new Span<byte>(data + read, length - read), read);
                if (n == 0) throw new IOException($"{path} ended before its length was read");
                read += n;
            }
            return data;
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    public static void Free(byte* data) => NativeMemory.Free(data);
}
