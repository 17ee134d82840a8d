using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;

namespace Velmora.Release;

/// <summary>
/// A download's parts and the budget of each, compressed as the archive compresses them: the
/// program with its libraries, the fonts, the sounds, and the rest (images, tables, layouts, the
/// icon, the desktop entry). A zip's deflate packs the fonts less tightly than the Linux archive's
/// xz, so the zips have budgets of their own. README's "Release builds" states the same figures.
/// </summary>
public static class ArchiveParts
{
    public const string Program = "program and libraries";
    public const string Fonts = "fonts";
    public const string Sounds = "sounds";
    public const string Rest = "images, tables, layouts and the icon";

    /// <summary>The budgets of one kind of archive in bytes (a megabyte is 1,000,000 bytes): each part's, and the whole archive's.</summary>
    public sealed record Budget((string Part, long Bytes)[] Parts, long Whole);

    /// <summary>The Linux archive's (.tar.xz).</summary>
    public static readonly Budget TarXz = new([(Program, 3_500_000), (Fonts, 6_500_000), (Sounds, 4_000_000), (Rest, 1_000_000)], 15_000_000);

    /// <summary>The Windows and macOS archives' (.zip).</summary>
    public static readonly Budget Zip = new([(Program, 4_500_000), (Fonts, 8_500_000), (Sounds, 4_000_000), (Rest, 1_000_000)], 17_500_000);

    public static Budget For(string archive) => archive.EndsWith(".xz", StringComparison.Ordinal) ? TarXz : Zip;

    /// <summary>Which part a file belongs to, by its path inside the archive.</summary>
    public static string PartOf(string name)
    {
        var n = name.Replace('\\', '/');
        if (n.Contains("/resources/Fonts/", StringComparison.Ordinal)) return Fonts;
        if (n.Contains("/resources/Sounds/", StringComparison.Ordinal)) return Sounds;
        if (n.Contains("/resources/", StringComparison.Ordinal)) return Rest;
        var ext = Path.GetExtension(n).ToLowerInvariant();
        return ext is ".png" or ".ico" or ".icns" or ".desktop" or ".sh" or ".plist" || n.EndsWith("/PkgInfo", StringComparison.Ordinal) ? Rest : Program;
    }

    /// <summary>
    /// The compressed size of each part of <paramref name="folder"/>: for a zip, each file deflated as
    /// the zip deflates it; for a tar.xz, the part's files alone in a tar through the same xz.
    /// </summary>
    public static Dictionary<string, long> Measure(string folder, bool xz)
    {
        var files = DeterministicArchive.Entries(folder).Where(e => e.Source != null).ToList();
        var sizes = TarXz.Parts.ToDictionary(b => b.Part, _ => 0L);
        foreach (var group in files.GroupBy(f => PartOf(f.Name)))
            sizes[group.Key] = xz ? XzSize(group) : group.Sum(f => DeflatedSize(f.Source!));
        return sizes;
    }

    private static long DeflatedSize(string path)
    {
        var counter = new CountingStream();
        using (var deflate = new DeflateStream(counter, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var from = File.OpenRead(path))
            from.CopyTo(deflate);
        return counter.Length;
    }

    private static long XzSize(IEnumerable<DeterministicArchive.Entry> files)
    {
        var psi = new ProcessStartInfo("xz", ["-9e", "-T1", "-c"]) { RedirectStandardInput = true, RedirectStandardOutput = true };
        using var xz = Process.Start(psi) ?? throw new InvalidOperationException("xz could not be started");
        var counting = Task.Run(() =>
        {
            var counter = new CountingStream();
            xz.StandardOutput.BaseStream.CopyTo(counter);
            return counter.Length;
        });
        DeterministicArchive.WriteTar(files, xz.StandardInput.BaseStream, DateTimeOffset.UnixEpoch);
        xz.StandardInput.Close();
        xz.WaitForExit();
        if (xz.ExitCode != 0) throw new InvalidOperationException($"xz failed with exit code {xz.ExitCode}");
        return counting.Result;
    }

    /// <summary>One line per part and one for the whole, with its budget; the parts over budget, if any.</summary>
    public static List<string> Report(Budget budget, Dictionary<string, long> sizes, long archiveBytes, TextWriter output)
    {
        var over = new List<string>();
        foreach (var (part, bytes) in budget.Parts)
        {
            output.WriteLine($"  {part}: {Megabytes(sizes[part])} (budget {Megabytes(bytes)})");
            if (sizes[part] > bytes) over.Add(part);
        }
        output.WriteLine($"  the archive: {Megabytes(archiveBytes)} (budget {Megabytes(budget.Whole)})");
        if (archiveBytes > budget.Whole) over.Add("the archive");
        return over;
    }

    public static string Megabytes(long bytes) => (bytes / 1e6).ToString("F2", CultureInfo.InvariantCulture) + " MB";

    /// <summary>A stream that only counts what is written to it.</summary>
    private sealed class CountingStream : Stream
    {
        private long length;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => length;
        public override long Position { get => length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => length += count;
        public override void Write(ReadOnlySpan<byte> buffer) => length += buffer.Length;
    }
}
