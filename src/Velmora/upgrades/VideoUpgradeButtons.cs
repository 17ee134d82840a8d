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

    public abstract string ParticleName { get; }

    /// <summary>The coin twin's object, shown again after the reward.</summary>
    protected abstract GameObject? CoinTwin { get; }

    protected abstract int Level { get; set; }

    protected static Player Player => PlayerDataManager.Instance!.Player;

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnOneClick(OnClick);
    }

    private void OnClick()
    {
        using var tap = EncryptedPrefs.Batch();
        AppUtil.MarkButtonTap();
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
        if (level > CoinUpgradeButton.MAX_BUYABLE_LEVEL) return;
        UpgradeEffects.Play(Engine, ParticleName);
        using var upgrade = EncryptedPrefs.Batch();
        Level = level + 1;
        AfterLevelUp();
        CoinTwin?.SetActive(true);
        GameObject.SetActive(false);
    }

    protected virtual void AfterLevelUp() { }
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoPower : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_power";
    [TemplateField] public GameObject? buttonUpgradePower;
    public override string ParticleName => "particle_button_power";
    protected override GameObject? CoinTwin => buttonUpgradePower;
    protected override int Level { get => Player.LevelPower; set => Player.LevelPower = value; }
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoSpeed : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_speed";
    [TemplateField] public GameObject? buttonUpgradeSpeed;
    public override string ParticleName => "particle_button_speed";
    protected override GameObject? CoinTwin => buttonUpgradeSpeed;
    protected override int Level { get => Player.LevelSpeed; set => Player.LevelSpeed = value; }

    protected override void AfterLevelUp()
    {
        if (Engine.Find(CURRENT_PLAYER_HP_NAME)?.GetComponent<Text>() is { } label)
            label.Content = Datas.GetSpeedRate().ToString("G7", CultureInfo.InvariantCulture);
    }
}

[TemplateComponent]
public sealed class ButtonUpgradeVideoEarning : VideoUpgradeButton
{
    public const string OBJECT_NAME = "button_upgrade_video_earning";
    [TemplateField] public GameObject? buttonUpgradeEarning;
    public override string ParticleName => "particle_button_earnings";
    protected override GameObject? CoinTwin => buttonUpgradeEarning;
    protected override int Level { get => Player.LevelEarning; set => Player.LevelEarning = value; }
}
