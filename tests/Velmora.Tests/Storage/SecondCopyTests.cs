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

    /// <summary>Ways the data folder can stop being the one the running game locked.</summary>
    public static TheoryData<string, Action<string>> FolderGone => new()
    {
        { "deleted", folder => Directory.Delete(folder, recursive: true) },
        { "moved away", folder => Directory.Move(folder, folder + "-moved") },
    };

    /// <summary>Runs <paramref name="body"/> on a fresh folder, and removes it (and where it was moved) after.</summary>
    private static void OnFolder(Action<string> body)
    {
        var folder = HostProcess.TempDir();
        try
        {
            body(folder);
        }
        finally
        {
            TestGame.NewHost();
            foreach (var left in new[] { folder, folder + "-moved" })
                if (Directory.Exists(left)) Directory.Delete(left, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(FolderGone))]
    public void A_data_folder_deleted_under_the_game_is_locked_again_by_its_next_save(string name, Action<string> remove) => OnFolder(folder =>
    {
        _ = name;
        TestGame.OnFolder(folder);
        EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 7);
        remove(folder);

        EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 8);

        Assert.Equal(SaveProblem.None, SaveStatus.Problem);
        // The new folder is held: a second copy started now would be refused.
        Assert.Throws<IOException>(() => HoldLock(folder).Dispose());
        TestGame.OnFolder(folder);
        Assert.Equal(8, EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1));
    });

    [Theory]
    [MemberData(nameof(FolderGone))]
    public void When_another_copy_holds_the_folder_that_replaced_the_locked_one_the_game_stops_saving_and_says_so(string name, Action<string> remove) => OnFolder(folder =>
    {
        _ = name;
        TestGame.OnFolder(folder);
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "100");
        remove(folder);
        // A second copy starts on the path, saves its own progress and holds the new folder.
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(prefs, "the other copy's save");
        using var other = HoldLock(folder);

        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "900");
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "950");

        Assert.Equal("the other copy's save", File.ReadAllText(prefs));
        Assert.Equal(SaveProblem.OtherCopy, SaveStatus.Problem);
        Assert.Equal(Preferences.HeldElsewhere, Preferences.Current.UnsavedReason);
        // What this copy earned stays readable in it until it ends.
        Assert.Equal("950", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, ""));
    });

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
