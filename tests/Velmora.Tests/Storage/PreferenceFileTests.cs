/*
 * Exercises the preference store against a real folder: values are set, saved, and read back
 * through data.Reopen, so each check sees what reached the disk. It covers the types of entries,
 * the replacement of the whole file, and files that do not parse as a save. Such a file is moved
 * aside before a fresh one is written; if the move fails, Save must throw and leave the damaged
 * file as it is.
 */
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Storage;

public sealed class PreferenceFileTests
{
    [Fact]
    public void Typed_entries_survive_a_reopen_and_keep_their_types()
    {
        TestGame.NewHost();
        using var data = new TestData();
        var prefs = Preferences.Current;
        // The line break, the quotes and the non-ASCII sign all have to survive JSON escaping and
        // the file's encoding.
        prefs.SetString("name", "Ski\n\"jumper\" ✓");
        prefs.SetInt("count", -42);
        // 0.25 is exact in binary, so the comparison after reopening needs no tolerance.
        prefs.SetFloat("ratio", 0.25f);
        prefs.Save();

        var again = data.Reopen();
        Assert.Equal("Ski\n\"jumper\" ✓", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("ratio"));
        // An entry read as another type gives the default: an int is not a text.
        Assert.Equal("d", again.GetString("count", "d"));
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.False(File.Exists(data.PrefsPath + ".tmp"));
    }

    /// <summary>
    /// The rows are a save cut off in the middle of a key, text that is not JSON, and valid JSON
    /// whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"text\":\"b\"},\"c\":{\"in")]
    [InlineData("garbage \u0000\u0001")]
    [InlineData("[]")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string damaged)
    {
        TestGame.NewHost();
        using var data = new TestData();
        File.WriteAllText(data.PrefsPath, damaged);

        var prefs = data.Reopen();
        Assert.Equal(0, prefs.Count);
        Assert.True(data.Logged("damaged"));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The next save writes a fresh file and leaves the damaged copy alone.
        prefs.SetInt("x", 1);
        prefs.Save();
        Assert.Equal(1, data.Reopen().GetInt("x"));
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    [Fact]
    public void A_save_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        TestGame.NewHost();
        using var data = new TestData();
        var prefs = Preferences.Current;
        // The long value comes first so that writing the short one over it in place, without
        // truncating, would leave old text behind.
        prefs.SetString("k", new string('x', 10_000));
        prefs.Save();
        prefs.SetString("k", "short");
        prefs.Save();
        Assert.Equal("short", data.Reopen().GetString("k"));
        Assert.Equal([data.PrefsPath], Directory.GetFiles(data.Folder));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        TestGame.NewHost();
        using var data = new TestData();
        const string damaged = "{ half a file";
        File.WriteAllText(data.PrefsPath, damaged);
        // An immutable file cannot be renamed, not even by root: the one way to make the move fail here.
        if (!Chattr("+i", data.PrefsPath)) return; // the file system or user cannot mark files immutable
        // The flag has to come off in finally even when an assertion fails, or the file could not
        // be deleted during cleanup.
        try
        {
            var prefs = data.Reopen();
            Assert.True(data.Logged("could not be kept aside"));
            prefs.SetInt("x", 1);
            // Save refuses because the damaged file still stands at the path and is the sole copy
            // of the player's data.
            var error = Assert.Throws<IOException>(prefs.Save);
            Assert.Contains(data.PrefsPath, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Chattr("-i", data.PrefsPath);
        }
        Assert.Equal(damaged, File.ReadAllText(data.PrefsPath));
    }

    /// <summary>
    /// Returns false both when chattr reports failure and when it cannot be started, which
    /// Process.Start signals with Win32Exception. The caller then leaves the test early.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            // Redirecting the error stream keeps chattr's complaint out of the test output.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
