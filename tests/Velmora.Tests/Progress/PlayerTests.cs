/*
 * Checks how the player's six stored values are loaded, mended, announced to subscribers and
 * written back. PlayerScene owns the temporary resources, the data folder and the current host;
 * building it loads no scene, so a test can fill the store before Start reads it. Restart puts a
 * new host on the same folder and loads again, after which the player must be fetched anew from
 * ProgressScene, since one held from before belongs to the old host.
 */
using R3;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Progress;

public sealed class PlayerTests
{
    private static readonly string[] SixKeys = [KEY.CURRENT_MONEY, KEY.PLAY_COUNT, KEY.LEVEL_COUNT, KEY.POWER_LEVEL, KEY.SPEED_LEVEL, KEY.EARNING_LEVEL];

    /// <summary>The game scene (without a money manager) on a data folder of its own: arrange the store, then start.</summary>
    private sealed class PlayerScene : IDisposable
    {
        private readonly TempResources res = ProgressScene.Resources(withMoneyManager: false);

        public PlayerScene()
        {
            Host = TestGame.NewHost(resourcesRoot: res.Root);
            Data = new TestData();
        }

        /// <summary>
        /// Replaced by Restart, so a host held in a local variable is out of date after that call.
        /// </summary>
        public GameHost Host { get; private set; }
        public TestData Data { get; }

        public Player Start()
        {
            Host.Engine.LoadScene("MainScene");
            return ProgressScene.Player;
        }

        /// <summary>A new process on the same folder: a new host, the file read again from the disk.</summary>
        public Player Restart()
        {
            // Only the data folder option is replaced, which is what lets the new host find the
            // entries the old one saved.
            Host = TestGame.NewHost(resourcesRoot: res.Root, configure: o => o with { DataFolder = Data.Folder });
            return Start();
        }

        public void Dispose()
        {
            Data.Dispose();
            res.Dispose();
        }
    }

    [Fact]
    public void A_fresh_install_starts_from_the_defaults_and_writes_all_six_entries()
    {
        using var scene = new PlayerScene();
        var data = scene.Data;
        var p = scene.Start();
        Assert.Equal((0L, 1, 1, 1, 1, 1), (p.Money, p.LevelPower, p.LevelSpeed, p.LevelEarning, p.PlayCount, p.LevelCount));
        // Reopen looks at the file, not at values held in memory, so entries that were set but
        // never saved would fail here. The file is keyed by the stored names, hence the StoredName
        // call.
        var onDisk = data.Reopen();
        foreach (var key in SixKeys) Assert.True(onDisk.HasKey(EncryptedPrefs.StoredName(key)), key);
        Assert.True(TutorialManager.IsFirstPlay());
        Assert.False(TutorialManager.IsSecondPlay());
        Assert.Equal("0", EncryptedPrefs.LoadString(KEY.TAPPED_VIDEO_BUTTON, "0"));
    }

    /// <summary>
    /// Each row holds the key, the text stored, the text expected in the store afterwards and the
    /// number the player reports. Levels run from 1 to 999, stage and play count start at 1, and
    /// money starts at 0.
    /// </summary>
    public static TheoryData<string, string, string, long> ImpossibleValues => new()
    {
        // Each level has both of its bounds: a level that lost one would let a save climb past the table or below it.
        { KEY.POWER_LEVEL, "0", "1", 1 },
        { KEY.POWER_LEVEL, "1000", "999", 999 },
        { KEY.SPEED_LEVEL, "-5", "1", 1 },
        { KEY.SPEED_LEVEL, "2147483647", "999", 999 },
        { KEY.EARNING_LEVEL, "-2147483648", "1", 1 },
        { KEY.EARNING_LEVEL, "1000", "999", 999 },
        // Stage 0 names no stage: no run could ever start.
        { KEY.LEVEL_COUNT, "0", "1", 1 },
        { KEY.CURRENT_MONEY, "-300", "0", 0 },
        { KEY.PLAY_COUNT, "-2", "1", 1 },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void A_stored_value_no_play_can_reach_is_mended_to_the_nearest_valid_one_after_the_file_is_kept_aside(string key, string stored, string mended, long expected)
    {
        using var scene = new PlayerScene();
        var data = scene.Data;
        // A witness that mending one entry leaves the others alone. In the row for money itself
        // the next line overwrites it with -300, which is why the check for 700 further down skips
        // that key.
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "700");
        EncryptedPrefs.SaveString(key, stored);
        // Taken before the restart, because the load writes mended values back to the file. The
        // copy kept aside must match these bytes, not the mended ones.
        var original = File.ReadAllBytes(data.PrefsPath);

        scene.Restart();
        var p = ProgressScene.Player;
        var values = new Dictionary<string, long>
        {
            [KEY.POWER_LEVEL] = p.LevelPower, [KEY.SPEED_LEVEL] = p.LevelSpeed, [KEY.EARNING_LEVEL] = p.LevelEarning,
            [KEY.LEVEL_COUNT] = p.LevelCount, [KEY.CURRENT_MONEY] = p.Money, [KEY.PLAY_COUNT] = p.PlayCount,
        };
        Assert.Equal(expected, values[key]);
        Assert.Equal(mended, EncryptedPrefs.LoadString(key, ""));
        if (key != KEY.CURRENT_MONEY) Assert.Equal(700, p.Money);
        Assert.True(data.Logged($"\"{key}\" holds {stored}"));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + StoredRange.OutOfRangeSuffix + "-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Values_beyond_the_32_bit_range_survive_a_restart()
    {
        using var scene = new PlayerScene();
        scene.Start();
        // Far above 2,147,483,647, so an int anywhere between setter, store and load would spoil
        // it. The level of 998 is one below the upper bound and must come back without being
        // clamped.
        ProgressScene.Player.Money = 9_876_543_210_123L;
        ProgressScene.Player.LevelPower = 998;
        ProgressScene.Player.PlayCount = 41;

        // A new process: static state gone, the file read again from the disk.
        scene.Restart();
        var p = ProgressScene.Player;
        Assert.Equal(9_876_543_210_123L, p.Money);
        Assert.Equal(998, p.LevelPower);
        Assert.Equal(41, p.PlayCount);
        Assert.Equal(9_876_543_210_123L, p.ObservableMoney.Value);
    }

    [Fact]
    public void Setting_an_equal_value_notifies_nobody_but_still_writes_the_store()
    {
        using var scene = new PlayerScene();
        var p = scene.Start();
        p.LevelSpeed = 5;

        var seen = new List<int>();
        using var sub = p.ObservableLevelSpeed.Subscribe(seen.Add);
        Assert.Equal([5], seen); // a late subscriber gets the current value at once

        // The entry is removed behind the player's back, so only a write by the setter can bring
        // it back. The later read falls back to 1, which tells a missing entry from the 5
        // expected.
        Preferences.Current.DeleteKey(EncryptedPrefs.StoredName(KEY.SPEED_LEVEL));
        Preferences.Current.Save();
        p.LevelSpeed = 5;
        Assert.Equal([5], seen);
        Assert.Equal(5, EncryptedPrefs.LoadInt(KEY.SPEED_LEVEL, 1));

        p.LevelSpeed = 6;
        Assert.Equal([5, 6], seen);
    }

    [Fact]
    public void Subscribers_run_inside_the_setter_and_the_stored_value_is_the_field()
    {
        using var scene = new PlayerScene();
        var p = scene.Start();
        // The subscriber runs once on subscribing and again inside the setter, and its last
        // reading stays here. Had the setter written first, that reading would be 250 instead of
        // 0.
        long storedDuringNotification = -1;
        using var sub = p.ObservableMoney.Subscribe(_ => storedDuringNotification = long.Parse(EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "-1"), System.Globalization.CultureInfo.InvariantCulture));
        p.Money = 250;
        // The write comes after the subscribers: they still saw the old stored value.
        Assert.Equal(0, storedDuringNotification);
        Assert.Equal("250", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "0"));
    }

    [Fact]
    public void A_scene_reload_keeps_the_first_manager_and_its_player()
    {
        using var scene = new PlayerScene();
        var host = scene.Host;
        scene.Start();
        var first = PlayerDataManager.Instance;
        var player = ProgressScene.Player;
        player.Money = 77;

        // Loads the scene again on the same host, unlike Restart, so the static instance lives on.
        // The managers are counted after a frame, by which time a second one from the reloaded
        // scene must be gone.
        host.Engine.LoadScene("MainScene");
        host.Step();
        Assert.Same(first, PlayerDataManager.Instance);
        Assert.Same(player, ProgressScene.Player);
        Assert.Single(host.Engine.FindObjectsOfType<PlayerDataManager>());
        Assert.Equal(77, ProgressScene.Player.Money);
    }

    [Fact]
    public void Stored_money_that_is_not_a_whole_number_reads_as_zero()
    {
        using var scene = new PlayerScene();
        var data = scene.Data;
        // The text is refused as a whole: money becomes 0, not 12. The copy kept aside carries the
        // damaged suffix, while a readable number out of bounds gets the out-of-range one.
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "12.5");
        scene.Start();
        Assert.Equal(0, ProgressScene.Player.Money);
        Assert.True(data.Logged($"\"{KEY.CURRENT_MONEY}\" holds \"12.5\", not a whole number"));
        // The load's save keeps the file as it was first.
        Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
    }
}
