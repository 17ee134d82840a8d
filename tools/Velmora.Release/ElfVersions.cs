using System.Buffers.Binary;

namespace Velmora.Release;

/// <summary>
/// The newest C library version an ELF file asks for: the GLIBC_x.y names in its version-needs
/// section (.gnu.version_r), which the dynamic loader refuses to start without.
/// </summary>
public static class ElfVersions
{
    private const uint VersionNeeds = 0x6ffffffe;

    /// <summary>True when the bytes start as a 64-bit little-endian ELF file.</summary>
    public static bool IsElf64(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 6 && bytes[0] == 0x7f && bytes[1] == (byte)'E' && bytes[2] == (byte)'L' && bytes[3] == (byte)'F' && bytes[4] == 2 && bytes[5] == 1;

    /// <summary>Every version name the file needs, with the library it is needed from ("libc.so.6", "GLIBC_2.34").</summary>
    public static List<(string Library, string Version)> Needed(ReadOnlySpan<byte> elf)
    {
        if (!IsElf64(elf)) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3a..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3c..]);
        var found = new List<(string, string)>();
        for (var i = 0; i < count; i++)
        {
            var header = elf[(int)(sections + i * entrySize)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds) continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = elf[(int)(sections + link * entrySize)..];
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var need = offset;
            while (true)
            {
                var auxCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[(need + 2)..]);
                var file = Name(elf, stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(need + 4)..]));
                var aux = need + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(need + 8)..]);
                for (var a = 0; a < auxCount; a++)
                {
                    found.Add((file, Name(elf, stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(aux + 8)..]))));
                    aux += (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(aux + 12)..]);
                }
                var next = (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(need + 12)..]);
                if (next == 0) break;
                need += next;
            }
        }
        return found;
    }

    /// <summary>The newest GLIBC_x.y among <paramref name="needed"/>, or null when it needs none.</summary>
    public static Version? GlibcFloor(IEnumerable<(string Library, string Version)> needed)
    {
        Version? floor = null;
        foreach (var (_, name) in needed)
        {
            if (!name.StartsWith("GLIBC_", StringComparison.Ordinal)) continue;
            if (!Version.TryParse(name["GLIBC_".Length..], out var v)) continue;
            if (floor == null || v > floor) floor = v;
        }
        return floor;
    }

    /// <summary>The newest C library version any ELF file under <paramref name="folder"/> needs, with the file that needs it.</summary>
    public static (Version Floor, string File)? GlibcFloorOf(string folder)
    {
        (Version, string)? newest = null;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var head = new byte[6];
            using (var f = File.OpenRead(path))
                if (f.Read(head) < 6 || !IsElf64(head)) continue;
            if (GlibcFloor(Needed(File.ReadAllBytes(path))) is { } v && (newest == null || v > newest.Value.Item1))
                newest = (v, Path.GetRelativePath(folder, path));
        }
        return newest;
    }

    private static string Name(ReadOnlySpan<byte> elf, int at)
    {
        var end = elf[at..].IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(elf.Slice(at, end));
    }
}
