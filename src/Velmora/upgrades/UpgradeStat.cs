using R3;
using Velmora.Model;

namespace Velmora.UI;

/// <summary>
/// One stat a card upgrades: its level on the player model, the observable the cards follow, and the
/// burst a purchase plays. The coin and video buttons of a stat differ only in this.
/// </summary>
public sealed class UpgradeStat
{
    public static readonly UpgradeStat Power = new(UpgradeKind.Power, "particle_button_power",
        static p => p.LevelPower, static (p, v) => p.LevelPower = v, static p => p.ObservableLevelPower);

    public static readonly UpgradeStat Speed = new(UpgradeKind.Speed, "particle_button_speed",
        static p => p.LevelSpeed, static (p, v) => p.LevelSpeed = v, static p => p.ObservableLevelSpeed);

    public static readonly UpgradeStat Earning = new(UpgradeKind.Earning, "particle_button_earnings",
        static p => p.LevelEarning, static (p, v) => p.LevelEarning = v, static p => p.ObservableLevelEarning);

    private readonly Func<Player, int> level;
    private readonly Action<Player, int> setLevel;
    private readonly Func<Player, ReactiveProperty<int>> observable;

    private UpgradeStat(UpgradeKind kind, string particleName, Func<Player, int> level, Action<Player, int> setLevel, Func<Player, ReactiveProperty<int>> observable)
    {
        Kind = kind;
        ParticleName = particleName;
        this.level = level;
        this.setLevel = setLevel;
        this.observable = observable;
    }

    public UpgradeKind Kind { get; }

    /// <summary>The object name of the particle burst played on a purchase.</summary>
    public string ParticleName { get; }

    public static UpgradeStat Of(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Power => Power,
        UpgradeKind.Speed => Speed,
        _ => Earning,
    };

    public int Level(Player player) => level(player);

    /// <summary>Sets the level through the model's setter, which publishes and stores it.</summary>
    public void SetLevel(Player player, int value) => setLevel(player, value);

    public ReactiveProperty<int> Observable(Player player) => observable(player);
}
