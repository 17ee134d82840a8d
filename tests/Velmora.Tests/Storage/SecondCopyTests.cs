using System.Text.Json.Nodes;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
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
    public void The_copy_that_opened_the_file_first_holds_it_until_its_state_is_reset()
    {
        TestGame.NewHost();
        var folder = HostProcess.TempDir();
        try
        {
            DataFolder.Use(folder);
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 7);
            Assert.Null(Preferences.Current.UnsavedReason);
            Assert.Throws<IOException>(() => HoldLock(folder).Dispose());
            ProcessState.Reset();
            HoldLock(folder).Dispose();
        }
        finally
        {
            ProcessState.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_reads_the_progress_but_saves_nothing_over_the_first_ones()
    {
        var folder = HostProcess.TempDir();
        try
        {
            // A save of some progress, as a first copy of the game left it.
            TestGame.NewHost();
            DataFolder.Use(folder);
            EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "1000");
            EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 3);
            EncryptedPrefs.SaveBool(KEY.IS_FIRST_PLAY, false);
            ProcessState.Reset();
            var prefs = Path.Combine(folder, Preferences.FileName);
            var saved = File.ReadAllBytes(prefs);
            File.WriteAllText(Path.Combine(folder, "buy.txt"), "100 click button_upgrade_power\n110 dump " + Path.Combine(folder, "state.json") + "\n111 quit\n");
            string[] args = ["--headless", "--data-dir", folder, "--script", Path.Combine(folder, "buy.txt")];

            // The first copy is still running: the second one plays from its progress but leaves the file alone.
            using (HoldLock(folder))
            {
                var (code, _, error) = HostProcess.Run(TimeSpan.FromMinutes(1), args);
                Assert.Equal(0, code);
                Assert.Contains(Preferences.HeldElsewhere, error, StringComparison.Ordinal);
                // Said once, not once for every value the session changes.
                Assert.Single(System.Text.RegularExpressions.Regex.Matches(error, "could not save"));
                var player = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "state.json")))!["player"]!;
                Assert.Equal(2, (int)player["levelPower"]!);
                Assert.Equal(950, (long)player["money"]!);
                Assert.Equal(saved, File.ReadAllBytes(prefs));
            }

            // Once the first copy has gone, the same purchase is saved.
            var again = HostProcess.Run(TimeSpan.FromMinutes(1), args);
            Assert.Equal(0, again.ExitCode);
            Assert.DoesNotContain(Preferences.HeldElsewhere, again.Error, StringComparison.Ordinal);
            TestGame.NewHost();
            Preferences.Use(PreferenceFile.Open(prefs));
            Assert.Equal(2, EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1));
        }
        finally
        {
            ProcessState.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }
}
