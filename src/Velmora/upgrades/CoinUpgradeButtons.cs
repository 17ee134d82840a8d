using R3;
using Velmora.Extensions;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Util;
using Velmora.Util.Constants;
using Velmora.Util.Parameter;

namespace Velmora.UI;

/// <summary>
/// A button that spends coins on one upgrade level: shows the next level's price, looks greyed
/// when it cannot be bought, and plays its particle burst on a purchase. Levels stop at 999.
/// </summary>
public abstract class CoinUpgradeButton : ButtonBase
{
    /// <summary>A level can be bought while it is at most this.</summary>
    public const int MAX_BUYABLE_LEVEL = 998;

    public const float TEXT_ALPHA_ON = 1.0f;
    public const float TEXT_ALPHA_OFF = 0.6f;

    [TemplateField] public Text? textCost;
    [TemplateField] public Image? buttonCommon;
    [TemplateField] public Image? buttonUpgrade;

    /// <summary>The stat this card buys a level of.</summary>
    public abstract UpgradeStat Stat { get; }

    /// <summary>The object name of the particle burst played on a purchase.</summary>
    public string ParticleName => Stat.ParticleName;

    protected int Level { get => Stat.Level(Player); set => Stat.SetLevel(Player, value); }

    protected ReactiveProperty<int> LevelObservable => Stat.Observable(Player);

    protected static Player Player => PlayerDataManager.Instance!.Player;

    /// <summary>True when the player has the price of the next level and the level is below the cap.</summary>
    public bool IsAffordable => Datas.IsOverCost(Level) && Level <= MAX_BUYABLE_LEVEL;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The keyboard's focus starts on a card bought with coins, never on a video offer.
        if (button != null) button.DefaultFocus = true;
        Player.ObservableMoney.Subscribe(this, static (_, self) => self.UpdateDisabuleButton()).AddTo(this);
        LevelObservable.Subscribe(this, static (_, self) =>
        {
            self.UpdateTextCost();
            self.UpdateDisabuleButton();
        }).AddTo(this);
        button?.OnOneClick(() =>
        {
            using (EncryptedPrefs.Batch())
            {
                AppUtil.MarkButtonTap();
                Levelup();
            }
        });
    }

    public void UpdateTextCost()
    {
        if (textCost == null) return;
        textCost.Content = CoinFormat.Money(Datas.GetCost(Level));
    }

    public void UpdateDisabuleButton()
    {
        var on = IsAffordable;
        if (buttonCommon != null) buttonCommon.Sprite = on ? IMAGE_NAME.COMMON_BUTTON_ON : IMAGE_NAME.COMMON_BUTTON_OFF;
        if (buttonUpgrade != null) buttonUpgrade.Sprite = on ? IMAGE_NAME.UPGRADE_ON : IMAGE_NAME.UPGRADE_OFF;
        TextEx.SetTextAlpha(textCost, on ? TEXT_ALPHA_ON : TEXT_ALPHA_OFF);
    }

    public void Levelup()
    {
        var level = Level;
        if (!Datas.IsOverCost(level) || level > MAX_BUYABLE_LEVEL)
        {
            UiSounds.Refuse();
            return;
        }
        UpgradeEffects.Play(Engine, ParticleName);
        // One save: a process lost between the price and the level would keep the coins paid and not the level.
        using var purchase = EncryptedPrefs.Batch();
        // Money first: every button judges the new money before this one sees its new level.
        Player.Money -= Datas.GetCost(level);
        Level = level + 1;
        AppUtil.MarkButtonTap();
    }
}

[TemplateComponent]
public sealed class ButtonUpgradePower : CoinUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_power";
    public override UpgradeStat Stat => UpgradeStat.Power;
}

[TemplateComponent]
public sealed class ButtonUpgradeSpeed : CoinUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_speed";
    public override UpgradeStat Stat => UpgradeStat.Speed;
}

[TemplateComponent]
public sealed class ButtonUpgradeEarning : CoinUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_earning";
    public override UpgradeStat Stat => UpgradeStat.Earning;
}

/// <summary>The purchase bursts, found by object name in the scene.</summary>
internal static class UpgradeEffects
{
    public static void Play(Engine engine, string particleName)
    {
        if (engine.Find(particleName)?.GetComponent<ParticleEmitter>() is { } emitter) emitter.Play();
        else Log.Warning($"upgrade: no active \"{particleName}\" with a particle emitter");
    }
}
