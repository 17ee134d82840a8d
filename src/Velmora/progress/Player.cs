using System.Globalization;
using R3;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;

namespace Velmora.Model;

/// <summary>
/// The player's progress: the three upgrade levels, the coins, the play and stage counters. Every
/// setter publishes the value and writes it through to the encrypted store before it returns (inside
/// a batch of the store, when the batch ends, still before the action returns).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The observables are disposed when the object is destroyed.")]
[TemplateComponent]
public sealed class Player : Behaviour
{
    /// <summary>The highest upgrade level; levels run from 1.</summary>
    public const int MAX_LEVEL = 999;

    public readonly ReactiveProperty<int> ObservableLevelPower = new(1);
    public readonly ReactiveProperty<int> ObservableLevelSpeed = new(1);
    public readonly ReactiveProperty<int> ObservableLevelEarning = new(1);
    public readonly ReactiveProperty<long> ObservableMoney = new(0);

    private int levelPower = 1;
    private int levelSpeed = 1;
    private int levelEarning = 1;
    private long money;
    private int playCount = 1;
    private int levelCount = 1;

    public int LevelPower
    {
        get => levelPower;
        set
        {
            levelPower = value;
            ObservableLevelPower.Value = value;
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, levelPower);
        }
    }

    public int LevelSpeed
    {
        get => levelSpeed;
        set
        {
            levelSpeed = value;
            ObservableLevelSpeed.Value = value;
            EncryptedPrefs.SaveInt(KEY.SPEED_LEVEL, levelSpeed);
        }
    }

    public int LevelEarning
    {
        get => levelEarning;
        set
        {
            levelEarning = value;
            ObservableLevelEarning.Value = value;
            EncryptedPrefs.SaveInt(KEY.EARNING_LEVEL, levelEarning);
        }
    }

    /// <summary>Stored as decimal text, so amounts beyond the 32-bit range survive.</summary>
    public long Money
    {
        get => money;
        set
        {
            money = value;
            ObservableMoney.Value = value;
            EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, money.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int PlayCount
    {
        get => playCount;
        set
        {
            playCount = value;
            EncryptedPrefs.SaveInt(KEY.PLAY_COUNT, playCount);
        }
    }

    public int LevelCount
    {
        get => levelCount;
        set
        {
            levelCount = value;
            EncryptedPrefs.SaveInt(KEY.LEVEL_COUNT, levelCount);
        }
    }

    protected override void OnCreate() => Load();

    protected override void OnDestroyed()
    {
        ObservableLevelPower.Dispose();
        ObservableLevelSpeed.Dispose();
        ObservableLevelEarning.Dispose();
        ObservableMoney.Dispose();
    }

    /// <summary>
    /// Reads every stored value through its setter, which publishes it and writes it back, all in
    /// one save. A value no play can reach (a level of 0, negative coins) is mended to the nearest
    /// one the game can hold, after the file has been kept aside.
    /// </summary>
    private void Load()
    {
        var moneyText = EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, "0");
        if (!long.TryParse(moneyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var loadedMoney))
        {
            // Only the setter writes this entry, so this means damage: keep the coins at 0 rather than fail.
            Log.Fault("player: the stored coin count is not a whole number; starting from 0");
            loadedMoney = 0;
        }
        using (EncryptedPrefs.Batch())
        {
            Money = StoredRange.Mend(KEY.CURRENT_MONEY, loadedMoney, 0, long.MaxValue);
            PlayCount = StoredRange.Mend(KEY.PLAY_COUNT, EncryptedPrefs.LoadInt(KEY.PLAY_COUNT, 1), 1, int.MaxValue);
            LevelCount = StoredRange.Mend(KEY.LEVEL_COUNT, EncryptedPrefs.LoadInt(KEY.LEVEL_COUNT, 1), 1, int.MaxValue);
            LevelPower = StoredRange.Mend(KEY.POWER_LEVEL, EncryptedPrefs.LoadInt(KEY.POWER_LEVEL, 1), 1, MAX_LEVEL);
            LevelSpeed = StoredRange.Mend(KEY.SPEED_LEVEL, EncryptedPrefs.LoadInt(KEY.SPEED_LEVEL, 1), 1, MAX_LEVEL);
            LevelEarning = StoredRange.Mend(KEY.EARNING_LEVEL, EncryptedPrefs.LoadInt(KEY.EARNING_LEVEL, 1), 1, MAX_LEVEL);
        }
    }
}
