/*
 * Plants symbolic links, hard links, pipes, devices and folders where the game reads or writes,
 * then checks that nothing outside the data folder changes. Most tests place a victim file beside
 * the data folder, run LinkSafeFile directly or through saves and logs, and compare the victim's
 * text afterwards. Writing through a link is refused, while reading through one to a regular file
 * is allowed. The data folder itself may also be reached through a link. The helpers start ln and
 * mkfifo, so those tools must be present.
 */
using Velmora.Desktop;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>A symbolic link planted in the data folder never makes the game write outside it.</summary>
public sealed class PlantedLinkTests
{
    private const string Untouched = "not the game's file";

    /// <summary>A file outside the data folder that a planted link points at, and the link's target path.</summary>
    private static string Victim(TestData data)
    {
        // The suffix extends the folder's own name, which makes the file a sibling of the data
        // folder and not a member of it. Each caller therefore deletes it in its own finally
        // block.
        var victim = data.Folder + "-victim.txt";
        File.WriteAllText(victim, Untouched);
        return victim;
    }

    [Fact]
    public void A_link_in_the_temporary_file_s_place_is_not_written_through_and_the_save_still_lands()
    {
        TestGame.NewHost();
        using var data = new TestData();
        var victim = Victim(data);
        try
        {
            // The fixed temporary name older builds used, and the name a guess would try.
            File.CreateSymbolicLink(data.PrefsPath + ".tmp", victim);
            // If the save opened the ".tmp" name for writing, the link would carry the text into
            // the victim.
            EncryptedPrefs.SaveInt("level", 7);
            Assert.Equal(Untouched, File.ReadAllText(victim));
            // Reopening makes the next load come from the file, proving that the save landed
            // despite the link.
            data.Reopen();
            Assert.Equal(7, EncryptedPrefs.LoadInt("level", 0));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    /// <summary>
    /// The first value just labels the row; the second is the opening method under test.
    /// </summary>
    public static TheoryData<string, Func<string, Stream>> Opens => new()
    {
        { "create new", LinkSafeFile.CreateNew },
        { "append", LinkSafeFile.OpenAppend },
    };

    [Theory]
    [MemberData(nameof(Opens))]
    public void Opening_a_path_that_is_a_link_is_refused_naming_it(string name, Func<string, Stream> open)
    {
        _ = name;
        TestGame.NewHost();
        using var data = new TestData();
        var victim = Victim(data);
        try
        {
            // The second target does not exist. Creating a file through such a dangling link would
            // make the target appear outside the folder, which the File.Exists check below would
            // catch.
            foreach (var target in new[] { victim, victim + ".missing" })
            {
                var link = Path.Combine(data.Folder, "link-" + Path.GetFileName(target));
                File.CreateSymbolicLink(link, target);
                // Dispose closes the stream should the open wrongly succeed, so the cleanup is not
                // left with an open handle.
                var e = Assert.Throws<IOException>(() => open(link).Dispose());
                Assert.Contains("symbolic link", e.Message, StringComparison.Ordinal);
            }
            Assert.Equal(Untouched, File.ReadAllText(victim));
            Assert.False(File.Exists(victim + ".missing"));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    /// <summary>Things planted where the game appends or reads, and what the refusal names.</summary>
    public static TheoryData<string, Action<string, string>, string> Planted => new()
    {
        { "a hard link to a file outside", (path, victim) => HardLink(victim, path), "2 names (hard links)" },
        { "a named pipe", (path, _) => Fifo(path), "a named pipe, not a regular file" },
        { "a folder", (path, _) => Directory.CreateDirectory(path), "a folder, not a regular file" },
    };

    /// <summary>
    /// A hard link is an ordinary file to a symbolic link check, and is told apart by its name
    /// count: the victim's own name plus velmora.log gives 2. Opening a pipe for writing can block
    /// until a reader comes, so a missing check could hang the test instead of failing it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void Appending_to_what_is_no_regular_file_of_its_own_is_refused_naming_it_without_waiting(string name, Action<string, string> plant, string refusal)
    {
        _ = name;
        TestGame.NewHost();
        using var data = new TestData();
        var victim = Victim(data);
        try
        {
            var path = Path.Combine(data.Folder, "velmora.log");
            plant(path, victim);
            var e = Assert.Throws<NotARegularFileException>(() => LinkSafeFile.OpenAppend(path).Dispose());
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(refusal, e.Message, StringComparison.Ordinal);
            Assert.Equal(Untouched, File.ReadAllText(victim));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    /// <summary>
    /// The devices supply bytes without end, and opening a pipe with no writer can block, so the
    /// kind must be checked before reading. The devices are reached through a symbolic link, so the
    /// check has to judge the link's target.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/urandom", "a character device")]
    [InlineData("fifo", "a named pipe")]
    public void Reading_a_device_or_a_pipe_is_refused_before_a_byte_is_read(string target, string kind)
    {
        TestGame.NewHost();
        using var data = new TestData();
        var path = Path.Combine(data.Folder, "read-me");
        if (target == "fifo") Fifo(path);
        else File.CreateSymbolicLink(path, target);
        var e = Assert.Throws<NotARegularFileException>(() => LinkSafeFile.ReadAll(path, PreferenceFile.MaxFileBytes));
        Assert.Contains(kind, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_regular_file_reads_whole_up_to_the_limit_and_not_a_byte_past_it()
    {
        TestGame.NewHost();
        using var data = new TestData();
        var path = Path.Combine(data.Folder, "read-me");
        File.WriteAllBytes(path, new byte[100_000]);
        // The limit is inclusive: 100,000 bytes pass at 100,000. One less gives null, not a
        // shortened array.
        Assert.Equal(100_000, LinkSafeFile.ReadAll(path, 100_000)!.Length);
        Assert.Null(LinkSafeFile.ReadAll(path, 99_999));
        // A file reached through a link is read: only writes refuse links.
        File.CreateSymbolicLink(path + "-link", path);
        Assert.Equal(100_000, LinkSafeFile.ReadAll(path + "-link", 100_000)!.Length);
    }

    /// <summary>
    /// Without -s, ln makes a hard link. The exit code is asserted so that a failed plant cannot
    /// pass for a refusal.
    /// </summary>
    internal static void HardLink(string existing, string link)
    {
        using var p = System.Diagnostics.Process.Start("ln", [existing, link]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    internal static void Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void The_event_log_and_the_log_file_refuse_a_link_say_so_once_and_the_game_goes_on()
    {
        // The local services record into the data folder, as the game's do.
        TestGame.NewHost(configure: o => o with { LocalServices = true });
        using var data = new TestData();
        var victim = Victim(data);
        var before = Console.Error;
        var error = new StringWriter();
        try
        {
            File.CreateSymbolicLink(Path.Combine(data.Folder, EventLog.FileName), victim);
            File.CreateSymbolicLink(Path.Combine(data.Folder, LogSinks.FileName), victim);
            EventLog.Write("test", "one");
            EventLog.Write("test", "two");
            // The error stream is swapped before LogSinks is created, so both its refusal of the
            // link and the line logged afterwards are captured.
            Console.SetError(error);
            using (new LogSinks(data.Folder)) Velmora.Platform.Core.Log.Fault("a line for the log");

            Assert.Equal(Untouched, File.ReadAllText(victim));
            // Two events were written, but the refusal may be logged just once.
            Assert.Equal(1, data.Lines.Count(l => l.Message.Contains("event log", StringComparison.Ordinal)));
            Assert.Contains("symbolic link", error.ToString(), StringComparison.Ordinal);
            Assert.Contains("a line for the log", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(before);
            File.Delete(victim);
        }
    }

    [Fact]
    public void A_data_folder_reached_through_a_link_keeps_working()
    {
        TestGame.NewHost();
        var real = Path.Combine(Path.GetTempPath(), "velmora-real-" + Guid.NewGuid().ToString("N"));
        var link = real + "-link";
        Directory.CreateDirectory(real);
        Directory.CreateSymbolicLink(link, real);
        try
        {
            DataFolder.Use(link);
            EncryptedPrefs.SaveInt("level", 9);
            // Opening the file anew through the link makes the load below read from disk.
            Preferences.Use(PreferenceFile.Open(Path.Combine(link, Preferences.FileName)));
            Assert.Equal(9, EncryptedPrefs.LoadInt("level", 0));
            Assert.True(File.Exists(Path.Combine(real, Preferences.FileName)));
        }
        finally
        {
            // DataFolder and Preferences were pointed into the link above, so a new host is set up
            // before the folders go.
            TestGame.NewHost();
            // A non-recursive delete removes the link alone; the real folder and its files go with
            // the next call.
            Directory.Delete(link);
            Directory.Delete(real, recursive: true);
        }
    }
}
