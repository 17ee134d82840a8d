/*
 * Builds small Mach-O and ELF images in memory and checks the versions that MachOVersions,
 * ElfVersions and InfoPlist read from them or from a plist. MachO makes one slice and Universal
 * joins several; Elf lays out section headers, strings and version needs. The builders set the
 * fields shown and leave the rest zero, so a reader that comes to rely on another field needs it
 * set here too. The bundle test writes such images to a temporary app folder and asks which of
 * them need a newer macOS than the one given.
 */
using System.Buffers.Binary;
using System.Text;
using Velmora.Release;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>The oldest system a built file runs on, read from the file itself: macOS from a Mach-O's load commands, glibc from an ELF's version needs.</summary>
public sealed class SystemFloorTests
{
    // A 64-bit Mach-O header followed by one load command: LC_BUILD_VERSION (platform, minos) or LC_VERSION_MIN_MACOSX (version).
    private static byte[] MachO(uint command, uint version)
    {
        // The header takes 32 bytes and the command 24. LC_VERSION_MIN_MACOSX is 16 bytes long in
        // the format; here it is padded with zeros and declares 24, so both kinds share one
        // layout.
        var bytes = new byte[32 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0xfeedfacf);
        // Offset 16 holds the number of load commands. The command itself starts at 32 with its
        // type, followed by its size.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(32), command);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(36), 24);
        if (command == 0x32)
        {
            // Platform 1 is macOS. It comes before the version, which therefore sits at 44 here
            // and at 40 in the older command.
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 1);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(44), version);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), version);
        }
        return bytes;
    }

    /// <summary>
    /// A universal file is an 8-byte header, a 20-byte record per slice and then the slices. The
    /// header and records are big-endian, though the slices inside are little-endian. Two slices
    /// give a header of 8 + 40 = 48 bytes, so the first 56-byte slice starts at 48 and the second
    /// at 104.
    /// </summary>
    private static byte[] Universal(params byte[][] slices)
    {
        var header = 8 + 20 * slices.Length;
        var bytes = new byte[header + slices.Sum(s => s.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0xcafebabe);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)slices.Length);
        var at = header;
        for (var i = 0; i < slices.Length; i++)
        {
            // Within a record, the slice's offset from the start of the file is at 8 and its
            // length at 12.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + i * 20 + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + i * 20 + 12), (uint)slices[i].Length);
            slices[i].CopyTo(bytes, at);
            at += slices[i].Length;
        }
        return bytes;
    }

    /// <summary>
    /// A version packs the major number into the upper 16 bits and the minor and patch numbers into
    /// a byte each: 0x000c0301 is 12.3.1, and 0x000a0f00 is 10.15.0.
    /// </summary>
    public static TheoryData<string, byte[], string[]> MachOFiles => new()
    {
        { "build version 15.0", MachO(0x32, 0x000f0000), ["15.0.0"] },
        { "build version 12.3.1", MachO(0x32, 0x000c0301), ["12.3.1"] },
        { "older files' version-min command", MachO(0x24, 0x000a0f00), ["10.15.0"] },
        { "a universal file, one slice each", Universal(MachO(0x32, 0x000b0000), MachO(0x32, 0x000f0000)), ["11.0.0", "15.0.0"] },
    };

    [Theory]
    [MemberData(nameof(MachOFiles))]
    public void A_mach_o_file_states_its_minimum_macos(string name, byte[] file, string[] expected)
    {
        // The name just labels the row in the test results.
        _ = name;
        Assert.True(MachOVersions.IsMachO(file));
        // A universal file yields a version for each slice, in the order of the slices.
        Assert.Equal(expected, MachOVersions.Minimums(file).Select(v => v.ToString()));
    }

    [Fact]
    public void A_bundle_whose_library_needs_a_newer_macos_than_its_plist_states_is_named()
    {
        var app = Directory.CreateTempSubdirectory("velmora-app-").FullName;
        try
        {
            var macos = Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS")).FullName;
            File.WriteAllBytes(Path.Combine(macos, "Velmora"), MachO(0x32, 0x000c0000));
            File.WriteAllBytes(Path.Combine(macos, "libraylib.dylib"), MachO(0x32, 0x000f0000));
            // A file that is no Mach-O has to be passed over without an error.
            File.WriteAllText(Path.Combine(macos, "notes.txt"), "not a program");

            // The program needs 12.0, exactly what is asked, so it is not named; the library's
            // 15.0 is. The message holds a relative path with the system's own separator, hence
            // the Replace.
            Assert.Equal(["Contents/MacOS/libraylib.dylib needs macOS 15.0".Replace('/', Path.DirectorySeparatorChar)], MachOVersions.NewerThan(app, new Version(12, 0)));
            Assert.Empty(MachOVersions.NewerThan(app, new Version(15, 0)));
        }
        finally
        {
            Directory.Delete(app, recursive: true);
        }
    }

    [Theory]
    [InlineData("<string>15.0</string>", "15.0")]
    [InlineData("<string>12</string>", "12.0")]
    [InlineData("<string>10.13.4</string>", "10.13.4")]
    public void Info_plist_says_the_oldest_macos_it_opens_on(string value, string expected)
    {
        // The value "12" has to come out as 12.0, because a .NET Version has at least two parts.
        var plist = $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0"><dict><key>CFBundleName</key><string>Velmora</string><key>LSMinimumSystemVersion</key>{value}</dict></plist>
            """;
        Assert.Equal(expected, InfoPlist.MinimumSystemVersion(plist).ToString());
    }

    // A 64-bit ELF with a string table and a version-needs section: two libraries, each with its versions.
    private static byte[] Elf(params (string Library, string[] Versions)[] needs)
    {
        var strings = new MemoryStream();
        // An ELF string table begins with a zero byte, so offset 0 means the empty name and the
        // first real one starts at 1.
        strings.WriteByte(0);
        // Appends a zero-terminated name and returns where it starts; the length must be read
        // before the write.
        int Add(string s)
        {
            var at = (int)strings.Length;
            strings.Write(Encoding.ASCII.GetBytes(s + "\0"));
            return at;
        }
        var verneed = new MemoryStream();
        for (var n = 0; n < needs.Length; n++)
        {
            var (library, versions) = needs[n];
            // A library's record takes 16 bytes, and so does each of its versions, which follow it
            // directly.
            var entry = new byte[16 + 16 * versions.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(entry, 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(2), (ushort)versions.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(4), (uint)Add(library));
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), 16);
            // The offset to the next library counts from this record's start: 16 + 2 * 16 = 48 for
            // one with two versions. Zero marks the last library, as it marks the last version
            // below.
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), n + 1 < needs.Length ? (uint)entry.Length : 0);
            for (var v = 0; v < versions.Length; v++)
            {
                var aux = entry.AsSpan(16 + 16 * v);
                BinaryPrimitives.WriteUInt32LittleEndian(aux[8..], (uint)Add(versions[v]));
                BinaryPrimitives.WriteUInt32LittleEndian(aux[12..], v + 1 < versions.Length ? 16u : 0);
            }
            verneed.Write(entry);
        }
        const int sections = 64;
        // The three 64-byte section headers follow the 64-byte file header, so the strings start
        // at 64 + 192 = 256. Their length must be final here, so the loop above has to have added
        // its names already.
        var stringsAt = sections + 3 * 64;
        var verneedAt = stringsAt + (int)strings.Length;
        var elf = new byte[verneedAt + verneed.Length];
        "\u007fELF"u8.CopyTo(elf);
        // These two bytes declare a 64-bit, little-endian file.
        elf[4] = 2;
        elf[5] = 1;
        // The file header tells where the section headers start, how long each is and how many
        // there are. Section 0 stays all zeros, the null entry the format reserves.
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x28), sections);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3a), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3c), 3);
        // Section 1: the strings (SHT_STRTAB); section 2: the version needs, linked to section 1.
        BinaryPrimitives.WriteUInt32LittleEndian(elf.AsSpan(sections + 64 + 4), 3);
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(sections + 64 + 0x18), (ulong)stringsAt);
        // This type marks GNU version needs. The section's size and record count stay zero, so the
        // zero offsets in the records are what ends the list.
        BinaryPrimitives.WriteUInt32LittleEndian(elf.AsSpan(sections + 128 + 4), 0x6ffffffe);
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(sections + 128 + 0x18), (ulong)verneedAt);
        BinaryPrimitives.WriteUInt32LittleEndian(elf.AsSpan(sections + 128 + 0x28), 1);
        strings.ToArray().CopyTo(elf, stringsAt);
        verneed.ToArray().CopyTo(elf, verneedAt);
        return elf;
    }

    [Fact]
    public void An_elf_file_needs_the_newest_glibc_version_it_names()
    {
        // The newest version is neither first nor last, and numbers must be compared as numbers:
        // as text, 2.4 would come after 2.35. GLIBC_PRIVATE carries no number and must not upset
        // the result.
        var elf = Elf(("libm.so.6", ["GLIBC_2.29", "GLIBC_2.2.5"]), ("libc.so.6", ["GLIBC_2.34", "GLIBC_PRIVATE", "GLIBC_2.35", "GLIBC_2.4"]));

        var needed = ElfVersions.Needed(elf);

        Assert.Contains(("libm.so.6", "GLIBC_2.29"), needed);
        Assert.Contains(("libc.so.6", "GLIBC_PRIVATE"), needed);
        Assert.Equal(new Version(2, 35), ElfVersions.GlibcFloor(needed));
        // Without a glibc version among the needs there is no floor, which is null and not a
        // version of zero.
        Assert.Null(ElfVersions.GlibcFloor([("libfoo.so", "FOO_1.0")]));
    }
}
