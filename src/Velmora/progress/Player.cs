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

    public int LevelPower { get => levelPower; set => Set(ref levelPower, value, ObservableLevelPower, ProgressSchema.LevelPower); }

    public int LevelSpeed { get => levelSpeed; set => Set(ref levelSpeed, value, ObservableLevelSpeed, ProgressSchema.LevelSpeed); }

    public int LevelEarning { get => levelEarning; set => Set(ref levelEarning, value, ObservableLevelEarning, ProgressSchema.LevelEarning); }

    /// <summary>Stored as decimal text, so amounts beyond the 32-bit range survive.</summary>
    public long Money { get => money; set => Set(ref money, value, ObservableMoney, ProgressSchema.Money); }

    public int PlayCount { get => playCount; set => Set(ref playCount, value, null, ProgressSchema.PlayCount); }

    public int LevelCount { get => levelCount; set => Set(ref levelCount, value, null, ProgressSchema.LevelCount); }

    // Every setter: the field, then the observable (its subscribers run now, and only on a change), then
    // the field as they left it, to the store; also when the value did not change.
    private static void Set<T>(ref T field, T value, ReactiveProperty<T>? observable, IStored<T> entry)
    {
        field = value;
        if (observable != null) observable.Value = value;
        entry.Save(field);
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
