using System.Buffers.Binary;

namespace Velmora.Release;

/// <summary>
/// The oldest macOS a Mach-O file says it runs on: the minimum of its LC_BUILD_VERSION (or, in older
/// files, LC_VERSION_MIN_MACOSX) load command, for each architecture of a universal file.
/// </summary>
public static class MachOVersions
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint Magic32 = 0xfeedface;
    private const uint FatMagic = 0xcafebabe;
    private const uint FatMagic64 = 0xcafebabf;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;

    /// <summary>True when the bytes start as a Mach-O or universal file.</summary>
    public static bool IsMachO(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) is Magic64 or Magic32
        || bytes.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(bytes) is FatMagic or FatMagic64 && BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]) < 32;

    /// <summary>The minimum system version of each architecture in the file; empty when none is stated.</summary>
    public static List<Version> Minimums(ReadOnlySpan<byte> bytes)
    {
        var found = new List<Version>();
        var magic = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (magic is FatMagic or FatMagic64)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]);
            var size = magic == FatMagic ? 20 : 32;
            for (var i = 0; i < count; i++)
            {
                var arch = bytes.Slice(8 + i * size, size);
                var (offset, length) = magic == FatMagic
                    ? ((long)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]), (long)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]))
                    : ((long)BinaryPrimitives.ReadUInt64BigEndian(arch[8..]), (long)BinaryPrimitives.ReadUInt64BigEndian(arch[16..]));
                if (Single(bytes.Slice((int)offset, (int)length)) is { } v) found.Add(v);
            }
        }
        else if (Single(bytes) is { } v)
        {
            found.Add(v);
        }
        return found;
    }

    private static Version? Single(ReadOnlySpan<byte> file)
    {
        var magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        if (magic is not (Magic64 or Magic32)) throw new InvalidDataException("not a little-endian Mach-O file");
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        var at = magic == Magic64 ? 32 : 28;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: version first.
            if (cmd == BuildVersion) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            if (cmd == VersionMinMacOS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            if (size <= 0) break;
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz in nibbles: the major version in the upper half, then a byte each.
    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xff), (int)(v & 0xff));

    /// <summary>
    /// Every Mach-O file under <paramref name="folder"/> whose minimum is newer than <paramref name="stated"/>,
    /// as "path needs macOS X"; empty when the stated minimum holds for all.
    /// </summary>
    public static List<string> NewerThan(string folder, Version stated)
    {
        // 12.0 and 12.0.0 are the same system.
        stated = new Version(stated.Major, Math.Max(stated.Minor, 0), Math.Max(stated.Build, 0));
        var newer = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var head = new byte[8];
            using (var f = File.OpenRead(path))
                if (f.Read(head) < 8 || !IsMachO(head)) continue;
            foreach (var v in Minimums(File.ReadAllBytes(path)))
                if (v > stated) newer.Add($"{Path.GetRelativePath(folder, path)} needs macOS {v.ToString(2)}{(v.Build > 0 ? "." + v.Build : "")}");
        }
        return newer;
    }
}
