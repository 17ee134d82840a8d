/*
 * Plants hand-written save files at data.PrefsPath, loads them through data.Reopen, and checks
 * what can still be read, what is logged and which copies appear beside the save. A single bad
 * entry costs just that entry, and the original is copied aside at the first Save. A file over
 * PreferenceFile.MaxFileBytes is moved aside as a whole while loading. Save enforces the same
 * limit when writing: it drops unknown entries first, and throws if that is not enough. Reopening
 * after a Save proves that the result came from disk and not from memory.
 */
using System.Text;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>Save files that parse but hold what no save of the game can: each is read as far as it is sound, and kept aside before anything is saved over it.</summary>
public sealed class DamagedSaveTests
{
    [Fact]
    public void A_float_beyond_the_float_range_reads_as_the_default_and_never_stops_a_save()
    {
        TestGame.NewHost();
        using var data = new TestData();
        // 1e39 is valid JSON, but float.MaxValue is about 3.4e38, so the number cannot be held as
        // a finite float.
        var original = """{"version":1,"entries":{"volume":{"float":1e39},"name":{"text":"kept"}}}""";
        File.WriteAllText(data.PrefsPath, original);
        var prefs = data.Reopen();

        Assert.Equal(0.5f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal("kept", prefs.GetString("name"));
        prefs.SetInt("level", 2);
        prefs.Save();
        Assert.Equal(2, data.Reopen().GetInt("level"));
        // The suffix separates this copy of a partly readable save from the ".corrupt-" name used
        // when the whole file is given up. Assert.Single also fails if a second copy was made.
        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.True(data.Logged("\"volume\""));
        // The setter refuses what JSON has no number for, so such a value fails at the caller and
        // not later in Save.
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.NaN));
    }

    /// <summary>Entries of a shape no save writes, each beside sound ones.</summary>
    public static TheoryData<string> DamagedEntries =>
    [
        """{"int":1.5}""",
        """{"int":3000000000}""",
        """{"int":"not a number"}""",
        """{"float":"NaN"}""",
        """{"float":1e39}""",
        """{"text":5}""",
        """{"text":null}""",
        "null",
        "12",
        """["text","a"]""",
        "{}",
        """{"text":"a","int":1}""",
        """{"colour":1}""",
    ];

    /// <summary>
    /// Rows cover a wrong number form, an int past 2147483647, wrong value kinds, a non-object
    /// entry, an empty object, two types at once and an unknown type name.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void One_entry_of_an_unexpected_shape_reads_as_absent_and_the_rest_of_the_save_is_kept(string damaged)
    {
        TestGame.NewHost();
        using var data = new TestData();
        // The damaged text is spliced in unquoted as the value of "X", between two sound entries,
        // so a reader that stops at the bad one would lose "level".
        var original = """{"version":1,"entries":{"coins":{"text":"5000"},"X":""" + damaged + ""","level":{"int":12}}}""";
        File.WriteAllText(data.PrefsPath, original);
        var prefs = data.Reopen();

        Assert.Equal("5000", prefs.GetString("coins"));
        Assert.Equal(12, prefs.GetInt("level"));
        Assert.False(prefs.HasKey("X"));
        Assert.True(data.Logged("\"X\""), string.Join("\n", data.Lines));
        // Loading alone puts nothing aside as corrupt, because the file as a whole still parses.
        Assert.Empty(Directory.GetFiles(data.Folder, "*.corrupt-*"));
        // The first save keeps the file as it was, then writes without the entry.
        prefs.SetInt("level", 13);
        prefs.Save();
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"))));
        var again = data.Reopen();
        Assert.Equal(13, again.GetInt("level"));
        Assert.Equal("5000", again.GetString("coins"));
        Assert.False(again.HasKey("X"));
    }

    [Fact]
    public void A_save_that_would_outgrow_the_limit_drops_the_largest_entries_this_build_does_not_know_and_the_next_start_reads_it()
    {
        TestGame.NewHost();
        using var data = new TestData();
        // A file just at the limit: one large entry of no build's, one small, the player's coins.
        const string head = """{"version":1,"entries":{"coins":{"text":"5000"},"small":{"text":"s"},"big":{"text":" """;
        const string tail = "\"}}}";
        // The raw literal cannot end in a quote, so head carries one extra space, which head[..^1]
        // removes below. The + 1 makes up for it: (head - 1) + (limit - head + 1 - tail) + tail is
        // exactly the limit.
        var filler = new string('a', (int)PreferenceFile.MaxFileBytes - head.Length + 1 - tail.Length);
        var original = head[..^1] + filler + tail;
        File.WriteAllText(data.PrefsPath, original);
        Assert.Equal(PreferenceFile.MaxFileBytes, new FileInfo(data.PrefsPath).Length);
        var prefs = data.Reopen();
        // Just "coins" is declared known, which leaves "small" and "big" as the candidates for
        // dropping.
        prefs.KnownNames = () => ["coins"];

        // The file already fills the limit to the byte, so one more entry pushes the next save
        // over it.
        prefs.SetInt("level", 2);
        prefs.Save();

        Assert.True(new FileInfo(data.PrefsPath).Length <= PreferenceFile.MaxFileBytes);
        var again = data.Reopen();
        Assert.Equal("5000", again.GetString("coins"));
        Assert.Equal(2, again.GetInt("level"));
        // Dropping "big" frees enough room, so the smaller unknown entry has to survive.
        Assert.Equal("s", again.GetString("small"));
        Assert.False(again.HasKey("big"));
        Assert.True(data.Logged("\"big\""));
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + PreferenceFile.OversizeSuffix + "-*"))));
    }

    [Fact]
    public void A_save_too_large_even_without_unknown_entries_fails_and_keeps_the_last_good_file()
    {
        TestGame.NewHost();
        using var data = new TestData();
        var prefs = data.Reopen();
        prefs.SetString("coins", "5000");
        prefs.Save();
        var good = File.ReadAllBytes(data.PrefsPath);

        // The value alone is as long as the limit, so with the JSON around it no save can fit, and
        // there is no unknown entry to drop.
        prefs.SetString("name", new string('n', (int)PreferenceFile.MaxFileBytes));
        var e = Assert.Throws<IOException>(prefs.Save);
        // The limit is spelled out as a literal here, so a change to the number Save reports must
        // be made in this text too.
        Assert.Contains("more than the 16777216 the next start reads", e.Message, StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllBytes(data.PrefsPath));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_sound_save_is_accepted()
    {
        TestGame.NewHost();
        using var data = new TestData();
        // EF BB BF is the UTF-8 byte order mark. It is written as raw bytes so that the file's
        // exact start does not depend on a text encoder.
        File.WriteAllBytes(data.PrefsPath, [0xEF, 0xBB, 0xBF, .. """{"version":1,"entries":{"level":{"int":12}}}"""u8]);
        Assert.Equal(12, data.Reopen().GetInt("level"));
        Assert.Empty(Directory.GetFiles(data.Folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_save_file_larger_than_a_save_can_be_is_kept_aside_unread_naming_its_size()
    {
        TestGame.NewHost();
        using var data = new TestData();
        // Sound JSON, padded past the limit: only its size gives it away.
        var json = """{"version":1,"entries":{"level":{"int":12}}}""";
        // JSON allows leading spaces, so the text would parse if it were read. The file ends up
        // json.Length bytes over the limit.
        var padded = new StringBuilder(json.Length + (int)PreferenceFile.MaxFileBytes).Append(' ', (int)PreferenceFile.MaxFileBytes).Append(json).ToString();
        File.WriteAllText(data.PrefsPath, padded);
        var size = new FileInfo(data.PrefsPath).Length;

        var prefs = data.Reopen();
        Assert.Equal(0, prefs.Count);
        // The oversized file is moved, not copied: its old path is empty and the copy has the full
        // size.
        Assert.False(File.Exists(data.PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.True(data.Logged(size.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes"));
    }
}
