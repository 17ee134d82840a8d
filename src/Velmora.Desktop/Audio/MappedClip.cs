using System.Buffers;
using System.IO.MemoryMappedFiles;
using Velmora.Platform.Audio;

namespace Velmora.Desktop.Audio;

/// <summary>
/// A clip's samples read straight from its file, mapped into memory: nothing is decoded or copied,
/// and only the parts that have played take up memory. The shipped files are 16-bit little-endian
/// PCM, the byte order of every system the game builds for. The generator replaces a file by
/// renaming a new one over it, so a mapped file never changes under the mixer.
/// </summary>
internal sealed unsafe class MappedClip : MemoryManager<short>
{
    private readonly MemoryMappedFile map;
    private readonly MemoryMappedViewAccessor view;
    private readonly short* samples;
    private readonly int length;
    private bool disposed;

    public MappedClip(AudioClip clip)
    {
        map = MemoryMappedFile.CreateFromFile(clip.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        samples = (short*)(at + view.PointerOffset + clip.DataOffset);
        length = clip.Samples;
    }

    public override Span<short> GetSpan() => new(samples, length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(samples + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }
}
