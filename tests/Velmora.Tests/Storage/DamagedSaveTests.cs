/*
 * Feeds the preference store files with an out-of-range number, a byte order mark or an excessive
 * size. Each test writes the raw file, reopens the store through TestData and checks what was read
 * and which files lie in the folder afterwards. Damage to one entry costs just that entry, while
 * an oversized file is set aside whole and the store starts empty.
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
        // 1e39 is valid JSON but above the largest float, about 3.4e38. The second entry shows
        // that its neighbour survives.
        var original = """{"version":1,"entries":{"volume":{"float":1e39},"name":{"text":"kept"}}}""";
        File.WriteAllText(data.PrefsPath, original);
        var prefs = data.Reopen();

        Assert.Equal(0.5f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal("kept", prefs.GetString("name"));
        prefs.SetInt("level", 2);
        // This save replaces the damaged file, so a copy with the original text must exist
        // afterwards.
        prefs.Save();
        Assert.Equal(2, data.Reopen().GetInt("level"));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.True(data.Logged("\"volume\""));
        // Infinity and NaN are refused when set, so they never reach a save.
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", float.NaN));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_sound_save_is_accepted()
    {
        TestGame.NewHost();
        using var data = new TestData();
        // EF BB BF is the UTF-8 byte order mark; a strict JSON reader would stop at it.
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
        // JSON allows leading blanks, so the text stays valid while its size is the limit plus the
        // length of the JSON.
        var padded = new StringBuilder(json.Length + (int)PreferenceFile.MaxFileBytes).Append(' ', (int)PreferenceFile.MaxFileBytes).Append(json).ToString();
        File.WriteAllText(data.PrefsPath, padded);
        var size = new FileInfo(data.PrefsPath).Length;

        var prefs = data.Reopen();
        Assert.Equal(0, prefs.Count);
        // The file is moved, not copied: its old path is empty and the one kept aside has the full
        // size.
        Assert.False(File.Exists(data.PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.True(data.Logged(size.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes"));
    }
}
