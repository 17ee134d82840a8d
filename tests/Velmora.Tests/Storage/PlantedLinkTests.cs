/*
 * Plants symbolic links where the game is about to write and checks that the file they point at
 * keeps its text. The refusal tests make a victim file beside the data folder, link to it from
 * inside, run a save, a direct open or a log write, and compare the victim afterwards. The last
 * test is the opposite case: a data folder that is itself reached through a link must go on
 * working. The current preferences are static state, so each test starts with a fresh host.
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
        // The name only starts with the folder's path, so the file lies beside the folder and not
        // in it, and each test deletes it itself.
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
            EncryptedPrefs.SaveInt("level", 7);
            Assert.Equal(Untouched, File.ReadAllText(victim));
            data.Reopen();
            Assert.Equal(7, EncryptedPrefs.LoadInt("level", 0));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    public static TheoryData<string, Func<string, Stream>> Opens => new()
    {
        { "create new", LinkSafeFile.CreateNew },
        { "append", LinkSafeFile.OpenAppend },
    };

    [Theory]
    [MemberData(nameof(Opens))]
    public void Opening_a_path_that_is_a_link_is_refused_naming_it(string name, Func<string, Stream> open)
    {
        // The name only labels the theory row.
        _ = name;
        TestGame.NewHost();
        using var data = new TestData();
        var victim = Victim(data);
        try
        {
            // The second target does not exist: opening through such a link could create the file
            // outside the folder, so its absence is checked below as well as the victim's text.
            foreach (var target in new[] { victim, victim + ".missing" })
            {
                var link = Path.Combine(data.Folder, "link-" + Path.GetFileName(target));
                File.CreateSymbolicLink(link, target);
                // Dispose closes the stream should the open succeed, before the test fails.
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
            // Swapped in only after the event log writes, so this text holds what LogSinks
            // reports. Console.Error is process-wide and is put back in the finally block.
            Console.SetError(error);
            using (new LogSinks(data.Folder)) Velmora.Platform.Core.Log.Fault("a line for the log");

            Assert.Equal(Untouched, File.ReadAllText(victim));
            // Two writes were refused, yet one message is logged.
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
            // Opening the file anew makes the load below read from disk instead of the preferences
            // in memory.
            Preferences.Use(PreferenceFile.Open(Path.Combine(link, Preferences.FileName)));
            Assert.Equal(9, EncryptedPrefs.LoadInt("level", 0));
            Assert.True(File.Exists(Path.Combine(real, Preferences.FileName)));
        }
        finally
        {
            TestGame.NewHost();
            // Without the recursive flag this removes the link only; the folder behind it is
            // deleted next.
            Directory.Delete(link);
            Directory.Delete(real, recursive: true);
        }
    }
}
