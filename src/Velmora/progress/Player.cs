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
            ProgressSchema.LevelPower.Save(levelPower);
        }
    }

    public int LevelSpeed
    {
        get => levelSpeed;
        set
        {
            levelSpeed = value;
            ObservableLevelSpeed.Value = value;
            ProgressSchema.LevelSpeed.Save(levelSpeed);
        }
    }

    public int LevelEarning
    {
        get => levelEarning;
        set
        {
            levelEarning = value;
            ObservableLevelEarning.Value = value;
            ProgressSchema.LevelEarning.Save(levelEarning);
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
            ProgressSchema.Money.Save(money);
        }
    }

    public int PlayCount
    {
        get => playCount;
        set
        {
            playCount = value;
            ProgressSchema.PlayCount.Save(playCount);
        }
    }

    public int LevelCount
    {
        get => levelCount;
        set
        {
            levelCount = value;
            ProgressSchema.LevelCount.Save(levelCount);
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
    /// Mends every stored entry the game cannot hold (a level of 0, negative coins: the nearest value
    /// it can, after the file has been kept aside), then reads the six values through their setters,
    /// which publish them and write them back, all in one save.
    /// </summary>
    private void Load()
    {
        using (EncryptedPrefs.Batch())
        {
            StoreSchema.Current.MendAll();
            Money = ProgressSchema.Money.Load();
            PlayCount = ProgressSchema.PlayCount.Load();
            LevelCount = ProgressSchema.LevelCount.Load();
            LevelPower = ProgressSchema.LevelPower.Load();
            LevelSpeed = ProgressSchema.LevelSpeed.Load();
            LevelEarning = ProgressSchema.LevelEarning.Load();
        }
    }
}
