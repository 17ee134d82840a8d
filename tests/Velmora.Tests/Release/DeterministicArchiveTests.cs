/*
 * Packs small trees with DeterministicArchive.Write and checks that the checkout's path, the order
 * of writing and the files' times leave no trace in the archive. One test compares the hashes of
 * two packed checkouts; the others open a zip and a tar and check order, dates and modes.
 * Everything lies under root, which is fresh for each test because xUnit makes a new instance, and
 * which Dispose deletes. Mode checks stop on Windows, where Tree sets no modes.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using Velmora.Release;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>The same files give the same archive bytes, whatever folder they were checked out in and whenever they were written.</summary>
public sealed class DeterministicArchiveTests : IDisposable
{
    /// <summary>
    /// The second is even on purpose of the format: a zip's basic date field counts in steps of two
    /// seconds, so an odd one would not read back equal.
    /// </summary>
    private static readonly DateTimeOffset Commit = DateTimeOffset.FromUnixTimeSeconds(1_798_000_000);
    private readonly string root = Directory.CreateTempSubdirectory("velmora-pack-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // The same tree at another place, its files written in another order at other times.
    private string Tree(string checkout, bool reversed, DateTime written)
    {
        // Both checkouts end in the same top folder, whose name begins the archive's entries; just
        // the folders above it differ.
        var top = Path.Combine(root, checkout, "velmora-1.0.0-linux-x64");
        var files = new[] { ("velmora", "ELF", true), ("resources/Fonts/a.ttf", "font", false), ("resources/BuildConfig.json", "{}", false), ("add-to-menu.sh", "#!/bin/sh", true) };
        foreach (var (name, text, runnable) in reversed ? files.Reverse() : files)
        {
            var path = Path.Combine(top, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            // Plain files get 0600 here, yet the tests expect 0644 in the archive, so a mode
            // copied straight from the disk is noticed.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, runnable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_000_000);
            // This comes after the write, which would otherwise set the time to now.
            File.SetLastWriteTime(path, written);
        }
        return top;
    }

    [Theory]
    [InlineData("x.zip")]
    [InlineData("x.tar")]
    public void Two_checkouts_of_the_same_files_pack_to_the_same_bytes(string archive)
    {
        var a = Tree("first checkout", reversed: false, new DateTime(2026, 5, 1));
        var b = Tree("second/elsewhere", reversed: true, new DateTime(2027, 1, 2));
        // The prefix goes in front so that the name still ends in .zip or .tar, the one thing in
        // the call that tells the formats apart.
        DeterministicArchive.Write(a, Path.Combine(root, "a-" + archive), Commit);
        DeterministicArchive.Write(b, Path.Combine(root, "b-" + archive), Commit);

        Assert.Equal(Sha256(Path.Combine(root, "a-" + archive)), Sha256(Path.Combine(root, "b-" + archive)));
    }

    [Fact]
    public void A_zip_holds_its_entries_in_order_dated_by_the_commit_with_their_unix_modes()
    {
        // The files are written in reverse, so sorted entries cannot come from the order of
        // creation.
        DeterministicArchive.Write(Tree("c", reversed: true, DateTime.Now), Path.Combine(root, "x.zip"), Commit);

        using var zip = ZipFile.OpenRead(Path.Combine(root, "x.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // The folder has an entry of its own, first because a prefix sorts before the longer names
        // that begin with it.
        Assert.Equal("velmora-1.0.0-linux-x64/", names[0]);
        // A zip's basic date has no time zone, so the stored clock reading must be the UTC one on
        // every machine.
        Assert.All(zip.Entries, e => Assert.Equal(Commit.UtcDateTime, e.LastWriteTime.DateTime));
        if (OperatingSystem.IsWindows()) return;
        // The Unix mode sits in the upper 16 bits of the attributes; 0x1ff keeps the nine
        // permission bits and drops the file type.
        Assert.Equal(0b111_101_101, (zip.GetEntry("velmora-1.0.0-linux-x64/velmora")!.ExternalAttributes >> 16) & 0x1ff);
        Assert.Equal(0b110_100_100, (zip.GetEntry("velmora-1.0.0-linux-x64/resources/BuildConfig.json")!.ExternalAttributes >> 16) & 0x1ff);
    }

    [Fact]
    public void A_tar_is_owned_by_no_one_dated_by_the_commit_with_only_the_executable_bit_kept()
    {
        DeterministicArchive.Write(Tree("d", reversed: false, DateTime.Now), Path.Combine(root, "x.tar"), Commit);

        using var tar = new TarReader(File.OpenRead(Path.Combine(root, "x.tar")));
        var entries = new List<TarEntry>();
        for (TarEntry? e; (e = tar.GetNextEntry()) != null;) entries.Add(e);
        Assert.Equal(entries.Select(e => e.Name).Order(StringComparer.Ordinal), entries.Select(e => e.Name));
        Assert.All(entries, e =>
        {
            Assert.Equal(Commit, e.ModificationTime);
            Assert.Equal((0, 0), (e.Uid, e.Gid));
        });
        var modes = entries.ToDictionary(e => e.Name, e => e.Mode);
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal((UnixFileMode)0b111_101_101, modes["velmora-1.0.0-linux-x64/add-to-menu.sh"]);
        Assert.Equal((UnixFileMode)0b110_100_100, modes["velmora-1.0.0-linux-x64/resources/Fonts/a.ttf"]);
        // Folders need the executable bit to be entered, so they get 0755 as well.
        Assert.Equal((UnixFileMode)0b111_101_101, modes["velmora-1.0.0-linux-x64/resources/"]);
    }

    private static string Sha256(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}
