/*
 * Offers one level of a stat for a rewarded video instead of coins. A tap either starts a video
 * and returns, leaving the grant to VideoLevelUp, or, with none ready, goes straight to Levelup.
 * Levelup raises the level through UpgradeStat, runs the subclass's AfterLevelUp and swaps this
 * object for its coin twin. The subclasses supply the stat and the twin.
 */
using System.Globalization;
using Velmora.Extensions;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Util.Constants;
using Velmora.Util.Parameter;

namespace Velmora.UI;

/// <summary>
/// The video twin of a coin upgrade: a tap asks for a rewarded video, and the paid-out video (or,
/// with none ready, the tap itself) grants one level free, then gives the place back to the coin button.
/// </summary>
public abstract class VideoUpgradeButton : ButtonBase
{
    public const string CURRENT_PLAYER_HP_NAME = "current_player_hp";

    /// <summary>The stat this card grants a level of.</summary>
    public abstract UpgradeStat Stat { get; }

    public string ParticleName => Stat.ParticleName;

    /// <summary>The coin twin's object, shown again after the reward.</summary>
    protected abstract GameObject? CoinTwin { get; }

    protected int Level { get => Stat.Level(Player); set => Stat.SetLevel(Player, value); }

    protected static Player Player => PlayerDataManager.Instance!.Player;

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnOneClick(OnClick);
    }

    private void OnClick()
    {
        // Held until the method returns, so the tap mark, the button name and a level granted
        // without a video share one batch.
        using var tap = EncryptedPrefs.Batch();
        AppUtil.MarkButtonTap();
        // Stores the concrete class name, such as ButtonUpgradeVideoPower, so renaming a subclass
        // changes the saved value.
        ProgressSchema.TappedVideoButton.Save(GetType().Name);
        if (AdManager.IsRewardedVideoReady())
        {
            AdManager.ShowRewardedVideo();
            return;
        }
        Levelup();
    }

    public void VideoLevelUp() => Levelup();

    public void Levelup()
    {
        var level = Level;
        // Level 998 still rises to 999; at 999 nothing is played, changed or swapped.
        if (level > CoinUpgradeButton.MAX_BUYABLE_LEVEL) return;
        UpgradeEffects.Play(Engine, ParticleName);
        using var upgrade = EncryptedPrefs.Batch();
        Level = level + 1;
        AfterLevelUp();
        CoinTwin?.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs inside Levelup's batch, with the new level already set and this card not yet hidden.
    /// </summary>
    protected virtual void AfterLevelUp() { }
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoPower : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_power";
    [TemplateField] public GameObject? buttonUpgradePower;
    public override UpgradeStat Stat => UpgradeStat.Power;
    protected override GameObject? CoinTwin => buttonUpgradePower;
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoSpeed : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_speed";
    [TemplateField] public GameObject? buttonUpgradeSpeed;
    public override UpgradeStat Stat => UpgradeStat.Speed;
    protected override GameObject? CoinTwin => buttonUpgradeSpeed;

    protected override void AfterLevelUp()
    {
        // Writes up to seven significant digits with a dot as decimal separator in any culture;
        // without the label, the level still counts.
        if (Engine.Find(CURRENT_PLAYER_HP_NAME)?.GetComponent<Text>() is { } label)
            label.Content = Datas.GetSpeedRate().ToString("G7", CultureInfo.InvariantCulture);
    }
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoEarning : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_earning";
    [TemplateField] public GameObject? buttonUpgradeEarning;
    /// <summary>
    /// Levelup therefore writes LevelEarning, whose observable also refreshes the top screen's
    /// earning label.
    /// </summary>
    public override UpgradeStat Stat => UpgradeStat.Earning;
    protected override GameObject? CoinTwin => buttonUpgradeEarning;
}
