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

    /// <summary>The dialog this button sits on, which says what it pays and how it closes.</summary>
    protected abstract DialogId Dialog { get; }

    private long PendingAmount => Dialog == DialogId.ResultDialog ? MoneyManager.blockDestroyMoney : MoneyManager.offlineRewardMoney;

    protected static Model.Player Player => PlayerDataManager.Instance!.Player;

    /// <summary>True for the plain collects: the keyboard's focus starts on them, never on a video.</summary>
    protected virtual bool IsPlain => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (button != null) button.DefaultFocus = IsPlain;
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

    /// <summary>Adds <paramref name="amount"/> to the player's coins and counts it among the coins earned.</summary>
    protected static void Credit(long amount)
    {
        Player.Money = CoinMath.Add(Player.Money, amount);
        Model.Records.CoinsEarned(amount, Platform.Device.Device.Clock.Now);
    }

    /// <summary>Credits <paramref name="amount"/> and finishes this button's dialog, in one save.</summary>
    protected void Collect(long amount)
    {
        using var collect = EncryptedPrefs.Batch();
        Credit(amount);
        if (Dialog == DialogId.ResultDialog) FinishResult();
        else FinishResume();
    }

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
    protected override DialogId Dialog => DialogId.ResultDialog;
    protected override bool IsPlain => true;

    protected override void OnClick()
    {
        EndFirstPlay();
        GetMoney(coin);
    }

    public void GetMoney(long coin) => Collect(coin);

    // Quitting on the result (a video for it may be playing, not yet paid) credits it as this button
    // does, in one save before the quit's own: the pending reward would go with the process. No
    // scene is loaded and no tap is marked; the dialog closes, so nothing pays it twice.
    protected override void OnApplicationQuit()
    {
        if (!OnOpenDialog(Dialog)) return;
        using var collect = EncryptedPrefs.Batch();
        EndFirstPlay();
        Credit(coin);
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
    protected override DialogId Dialog => DialogId.ResultDialog;

    protected override void OnClick()
    {
        AppUtil.MarkButtonTap();
        EndFirstPlay();
        if (!AskForVideo()) GetMoney();
    }

    public void VideoGetMoney() => GetMoney();

    public void GetMoney() => Collect(coin);
}

/// <summary>The resume dialog's plain collect: the offline reward once.</summary>
[TemplateComponent]
public sealed class ButtonResumeCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_collect";
    protected override long Factor => 1;
    protected override DialogId Dialog => DialogId.ResumeDialog;
    protected override bool IsPlain => true;

    protected override void OnClick()
    {
        Collect(coin);
        AppUtil.MarkButtonTap();
    }

    // Quitting on the offer credits it once, as this button does: the minutes it pays were used up when it opened.
    protected override void OnApplicationQuit()
    {
        if (!OnOpenDialog(Dialog)) return;
        Collect(coin);
    }
}

/// <summary>The resume dialog's video collect: three times the offline reward after a rewarded video.</summary>
[TemplateComponent]
public sealed class ButtonVideResumeCollect : CollectButtonBase
{
    public const string OBJECT_NAME = "button_video";
    public const long MULTIPLIER = 3;
    protected override long Factor => MULTIPLIER;
    protected override DialogId Dialog => DialogId.ResumeDialog;

    protected override void OnClick()
    {
        AppUtil.MarkButtonTap();
        if (!AskForVideo()) GetMoney();
    }

    public void VideoGetMoney() => GetMoney();

    public void GetMoney() => Collect(coin);
}
