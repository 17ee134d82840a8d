using Velmora.Platform.Storage;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>Two copies of the game on one data folder: the first one's saves are never overwritten by the second.</summary>
public sealed class SecondCopyTests
{
    private static FolderLock HoldLock(string folder) =>
        FolderLock.TryAcquire(folder) ?? throw new IOException($"{folder} is held by another holder");

    [Fact]
    public void The_host_that_opened_the_file_first_holds_it_until_a_new_host_starts()
    {
        var folder = HostProcess.TempDir();
        try
        {
            TestGame.OnFolder(folder);
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 7);
            Assert.Null(Preferences.Current.UnsavedReason);
            Assert.Throws<IOException>(() => HoldLock(folder).Dispose());
            TestGame.NewHost();
            HoldLock(folder).Dispose();
        }
        finally
        {
            TestGame.NewHost();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_folder_refuses_to_start_and_leaves_the_first_ones_save_alone()
    {
        var folder = HostProcess.TempDir();
        try
        {
            // A save of some progress, as a first copy of the game left it.
            using (TestGame.OnFolder(folder))
            {
                EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "1000");
                EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 3);
                EncryptedPrefs.SaveBool(KEY.IS_FIRST_PLAY, false);
            }
            var prefs = Path.Combine(folder, Preferences.FileName);
            var saved = File.ReadAllBytes(prefs);
            File.WriteAllText(Path.Combine(folder, "buy.txt"), "100 click button_upgrade_power\n110 dump " + Path.Combine(folder, "state.json") + "\n111 quit\n");
            string[] args = ["--headless", "--data-dir", folder, "--script", Path.Combine(folder, "buy.txt")];

            // The first copy is still running: the second one says so, naming the folder, and stops.
            using (HoldLock(folder))
            {
                var (code, _, error) = HostProcess.Run(TimeSpan.FromMinutes(1), args);
                Assert.Equal(2, code);
                Assert.Contains(Preferences.HeldElsewhere, error, StringComparison.Ordinal);
                Assert.Contains(folder, error, StringComparison.Ordinal);
                Assert.False(File.Exists(Path.Combine(folder, "state.json")));
                Assert.Equal(saved, File.ReadAllBytes(prefs));
            }

            // Once the first copy has gone, the same purchase is saved.
            var again = HostProcess.Run(TimeSpan.FromMinutes(1), args);
            Assert.Equal(0, again.ExitCode);
            Assert.DoesNotContain(Preferences.HeldElsewhere, again.Error, StringComparison.Ordinal);
            TestGame.OnFolder(folder);
            Assert.Equal(2, EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1));
        }
        finally
        {
            TestGame.NewHost();
            Directory.Delete(folder, recursive: true);
        }
    }
}
