using System.Formats.Tar;
using System.IO.Compression;

namespace Velmora.Release;

/// <summary>
/// Packs a folder the same way from any checkout and any clock: entries in ordinal order of their
/// paths, every one dated by the commit, owned by no one, with only an executable bit kept of each
/// file's mode. The folder's own name is the archive's top entry.
/// </summary>
public static class DeterministicArchive
{
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>One entry: its path inside the archive ('/' separated), the file it comes from (null for a folder), its mode.</summary>
    public sealed record Entry(string Name, string? Source, UnixFileMode Mode);

    /// <summary>The entries of <paramref name="folder"/>, itself first, in the order the archive holds them.</summary>
    public static List<Entry> Entries(string folder)
    {
        folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var top = Path.GetFileName(folder);
        var entries = new List<Entry> { new(top + "/", null, Runnable) };
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            var name = top + "/" + Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            if (Directory.Exists(path)) entries.Add(new(name + "/", null, Runnable));
            else entries.Add(new(name, path, IsRunnable(path) ? Runnable : Plain));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return entries;
    }

    // Windows keeps no executable bits; there the archive's files are all plain.
    private static bool IsRunnable(string path) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    /// <summary>Writes <paramref name="folder"/> as a zip (deflated at the smallest size) or an uncompressed ustar tar, by the name's ending.</summary>
    public static void Write(string folder, string archive, DateTimeOffset time)
    {
        var entries = Entries(folder);
        using var output = File.Create(archive);
        if (archive.EndsWith(".zip", StringComparison.OrdinalIgnoreCase)) WriteZip(entries, output, time);
        else if (archive.EndsWith(".tar", StringComparison.OrdinalIgnoreCase)) WriteTar(entries, output, time);
        else throw new ArgumentException($"{archive}: the archive's name must end in .zip or .tar", nameof(archive));
    }

    public static void WriteZip(IEnumerable<Entry> entries, Stream output, DateTimeOffset time)
    {
        // A zip's times are local wall-clock fields with no zone: the commit's UTC time is written as it reads.
        var stamp = new DateTimeOffset(time.UtcDateTime.Ticks, TimeSpan.Zero);
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var e in entries)
        {
            var entry = zip.CreateEntry(e.Name, CompressionLevel.SmallestSize);
            entry.LastWriteTime = stamp;
            // The upper half holds the Unix type and mode, which unpacking on macOS and Linux restores; 0x10 marks a folder for Windows.
            var (type, dos) = e.Source == null ? (0x4000, 0x10) : (0x8000, 0);
            entry.ExternalAttributes = ((type | (int)e.Mode) << 16) | dos;
            if (e.Source == null) continue;
            using var into = entry.Open();
            using var from = File.OpenRead(e.Source);
            from.CopyTo(into);
        }
    }

    public static void WriteTar(IEnumerable<Entry> entries, Stream output, DateTimeOffset time)
    {
        using var tar = new TarWriter(output, TarEntryFormat.Ustar, leaveOpen: true);
        foreach (var e in entries)
        {
            var entry = new UstarTarEntry(e.Source == null ? TarEntryType.Directory : TarEntryType.RegularFile, e.Name)
            {
                ModificationTime = time,
                Mode = e.Mode,
                Uid = 0,
                Gid = 0,
                UserName = "",
                GroupName = "",
            };
            using var data = e.Source == null ? null : File.OpenRead(e.Source);
            if (data != null) entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }
}
