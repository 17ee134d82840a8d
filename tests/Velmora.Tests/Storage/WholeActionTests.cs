using R3;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>Actions whose entries must agree reach the disk in one save: a process lost in the middle leaves the state before them.</summary>
public sealed class WholeActionTests
{
    /// <summary>What a new process would read from the disk now, decrypted the game's way.</summary>
    private static (string Money, int Power, int Plays) OnDisk(string path)
    {
        var live = Preferences.Current;
        Preferences.Use(PreferenceFile.Open(path));
        try
        {
            return (EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "0"), EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1), EncryptedPrefs.LoadInt(KEY.PLAY_COUNT, 1));
        }
        finally
        {
            Preferences.Use(live);
        }
    }

    [Fact]
    public void Inside_a_batch_readers_see_each_save_at_once_and_the_disk_gets_them_together_at_the_outermost_end()
    {
        TestGame.NewHost();
        using var data = new TestData();
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "100");
        using (EncryptedPrefs.Batch())
        {
            EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "50");
            Assert.Equal("50", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "0"));
            using (EncryptedPrefs.Batch()) EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 2);
            // The inner end is not the action's end.
            Assert.Equal(("100", 1, 1), OnDisk(data.PrefsPath));
            EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 4);
        }
        Assert.Equal(("50", 2, 4), OnDisk(data.PrefsPath));
        // Outside a batch every save goes to the disk at once again.
        EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, 5);
        Assert.Equal(5, OnDisk(data.PrefsPath).Plays);
    }

    [Fact]
    public void A_purchase_never_leaves_the_coins_paid_on_the_disk_without_the_level_bought()
    {
        using var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: _ => ScreenWorld.Veteran(3, 50));
        var seen = new List<(string, int, int)>();
        // The level's subscribers run between the two setters' work: the moment a lost process would have torn the save.
        using var watch = w.Player.ObservableLevelPower.Skip(1).Subscribe(_ => seen.Add(OnDisk(w.Data.PrefsPath)));
        w.Click("button_upgrade_power");

        Assert.Equal((0L, 2), (w.Player.Money, w.Player.LevelPower));
        var during = Assert.Single(seen);
        Assert.Equal(("50", 1), (during.Item1, during.Item2));
        Assert.Equal(("0", 2), (OnDisk(w.Data.PrefsPath).Money, OnDisk(w.Data.PrefsPath).Power));
    }
}
