/*
 * Runs the balance and soak commands on a data folder that is already locked. Each must exit with
 * code 2, print the game's message about the held folder and leave the preferences file byte for
 * byte as it was.
 */
using Velmora.Balance;
using Velmora.Platform.Storage;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Soak;

/// <summary>The balance simulator and the soak play a data folder as the game does: never one that a running game holds.</summary>
public sealed class HeldDataFolderTests
{
    /// <summary>
    /// Both commands are wrapped to take a folder and return an exit code; the balance output goes
    /// beside the held folder, not into it.
    /// </summary>
    public static TheoryData<string, Func<string, int>> Commands => new()
    {
        { "balance", folder => BalanceCommand.Run(2, Policy.Default, Path.Combine(folder, "..", "balance-out"), 1, null, TextWriter.Null, folder) },
        { "soak", folder => SoakCommand.Run(2, 1, 1, TextWriter.Null, folder) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_folder_the_game_holds_is_refused_with_the_games_message_and_its_save_is_left_alone(string name, Func<string, int> run)
    {
        var folder = HostProcess.TempDir();
        var error = new StringWriter();
        var before = Console.Error;
        try
        {
            // The host that writes the save is closed before the lock is taken, as the test needs
            // to acquire the folder itself.
            using (TestGame.OnFolder(folder)) EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "1000");
            var prefs = Path.Combine(folder, Preferences.FileName);
            var saved = File.ReadAllBytes(prefs);
            int code;
            // The game's own hold on its folder, as a running copy has it.
            using (FolderLock.TryAcquire(folder) ?? throw new IOException($"{folder} is held already"))
            {
                // Console.Error belongs to the whole process, so it is redirected just for the
                // command and put back in the finally block.
                Console.SetError(error);
                code = run(folder);
            }
            Assert.True(code == 2, $"{name} exited with {code}: {error}");
            Assert.Contains($"{Preferences.HeldElsewhere} ({folder}): close that copy first, or give this one another --data-dir", error.ToString(), StringComparison.Ordinal);
            Assert.Equal(saved, File.ReadAllBytes(prefs));
        }
        finally
        {
            Console.SetError(before);
            TestGame.NewHost();
            Directory.Delete(folder, recursive: true);
        }
    }
}
