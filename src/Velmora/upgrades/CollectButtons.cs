using Velmora.Dialogs;
using Velmora.Extensions;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Util;
using Velmora.Util.Constants;

namespace Velmora.UI;

/// <summary>
/// A button that credits a pending reward. The amount is read from the pending counter once, when
/// the button is created with its dialog, and written into its label; that is what it pays, whatever
/// the counter holds later (a pause clears the offline counter while a video plays).
/// </summary>
public abstract class CollectButtonBase : ButtonBase
{
    public const string MAIN_SCENE = "MainScene";

    [TemplateField] public Text? gotRewards;

    /// <summary>The amount this button credits.</summary>
    public long coin;

    protected abstract long Factor { get; }

    protected abstract long PendingAmount { get; }

    protected static Model.Player Player => PlayerDataManager.Instance!.Player;

    protected override void OnCreate()
    {
        base.OnCreate();
        coin = CoinMath.Multiply(PendingAmount, Factor);
        if (gotRewards != null) gotRewards.Content = EarnedCoin.Fill(gotRewards.Content, coin);
        button?.OnOneClick(() =>
        {
            // A collect is one save: the coins and the tutorial flags change together.
            using (EncryptedPrefs.Batch()) OnClick();
        });
    }

    protected abstract void OnClick();

    protected static void EndFirstPlay()
    {
        if (!TutorialManager.IsFirstPlay()) return;
        ProgressSchema.IsFirstPlay.Save(false);
        ProgressSchema.IsSecondPlay.Save(true);
    }

    /// <summary>Stores the tap mark and this button's class name, then shows a video; false when none is ready.</summary>
    protected bool AskForVideo()
    {
        ProgressSchema.TappedVideoButton.Save(GetType().Name);
        if (!AdManager.IsRewardedVideoReady()) return false;
        AdManager.ShowRewardedVideo();
        return true;
    }

    /// <summary>Adds this button's amount to the player's coins.</summary>
    protected void Credit() => Player.Money = CoinMath.Add(Player.Money, coin);

    /// <summary>True while the dialog of <paramref name="id"/> is open and holds this button.</summary>
    protected bool OnOpenDialog(DialogId id)
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        return DialogManager.Instance?.GetDialog(id) is { } open && ReferenceEquals(open, root.GameObject);
    }

    protected static void FinishResult()
    {
        MoneyManager.blockDestroyMoney = 0;
        DialogManager.Instance?.Hide(DialogId.ResultDialog);
        SceneManager.Instance?.LoadScene(MAIN_SCENE);
    }

    protected static void FinishResume()
    {
        MoneyManager.offlineRewardMoney = 0;
        DialogManager.Instance?.Hide(DialogId.ResumeDialog);
    }
}

/// <summary>The result dialog's plain collect: the run's reward once.</summary>
[TemplateComponent]
public sealed class ButtonCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_collect";
    protected override long Factor => 1;
    protected override long PendingAmount => MoneyManager.blockDestroyMoney;

    protected override void OnClick()
    {
        EndFirstPlay();
        GetMoney(coin);
    }

    public void GetMoney(long coin)
    {
        using var collect = EncryptedPrefs.Batch();
        Player.Money = CoinMath.Add(Player.Money, coin);
        FinishResult();
    }

    // Quitting on the result (a video for it may be playing, not yet paid) credits it as this button
    // does, in one save before the quit's own: the pending reward would go with the process. No
    // scene is loaded and no tap is marked; the dialog closes, so nothing pays it twice.
    protected override void OnApplicationQuit()
    {
        if (!OnOpenDialog(DialogId.ResultDialog)) return;
        using var collect = EncryptedPrefs.Batch();
        EndFirstPlay();
        Credit();
        MoneyManager.blockDestroyMoney = 0;
        DialogManager.Instance?.Hide(DialogId.ResultDialog);
    }
}

/// <summary>The result dialog's video collect: five times the run's reward after a rewarded video.</summary>
[TemplateComponent]
public sealed class ButtonVideoCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_video";
    public const long MULTIPLIER = 5;
    protected override long Factor => MULTIPLIER;
    protected override long PendingAmount => MoneyManager.blockDestroyMoney;

    protected override void OnClick()
    {
        AppUtil.MarkButtonTap();
        EndFirstPlay();
        if (!AskForVideo()) GetMoney();
    }

    public void VideoGetMoney() => GetMoney();

    public void GetMoney()
    {
        using var collect = EncryptedPrefs.Batch();
        Credit();
        FinishResult();
    }
}

/// <summary>The resume dialog's plain collect: the offline reward once.</summary>
[TemplateComponent]
public sealed class ButtonResumeCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_collect";
    protected override long Factor => 1;
    protected override long PendingAmount => MoneyManager.offlineRewardMoney;

    protected override void OnClick()
    {
        Credit();
        FinishResume();
        AppUtil.MarkButtonTap();
    }

    // Quitting on the offer credits it once, as this button does: the minutes it pays were used up when it opened.
    protected override void OnApplicationQuit()
    {
        if (!OnOpenDialog(DialogId.ResumeDialog)) return;
        using var collect = EncryptedPrefs.Batch();
        Credit();
        FinishResume();
    }
}

/// <summary>The resume dialog's video collect: three times the offline reward after a rewarded video.</summary>
[TemplateComponent]
public sealed class ButtonVideResumeCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_video";
    public const long MULTIPLIER = 3;
    protected override long Factor => MULTIPLIER;
    protected override long PendingAmount => MoneyManager.offlineRewardMoney;

    protected override void OnClick()
    {
        AppUtil.MarkButtonTap();
        if (!AskForVideo()) GetMoney();
    }

    public void VideoGetMoney() => GetMoney();

    public void GetMoney()
    {
        using var collect = EncryptedPrefs.Batch();
        Credit();
        FinishResume();
    }
}
