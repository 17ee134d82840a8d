using System.Globalization;
using R3;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Util;

namespace Velmora.Dialogs;

/// <summary>
/// The top screen before every run: the coins and the three upgrade levels, bound to the player
/// model, and the three upgrade cards, hidden on the very first play. On every other visit with a
/// rewarded video ready, one coin upgrade gives its place to its video twin, at most once between runs.
/// </summary>
[TemplateComponent]
public sealed class TopDialog : Behaviour
{
    public const string CURRENT_MONEY_NAME = "curent_money";
    public const string BUTTON_POWER_NAME = "button_upgrade_power";
    public const string BUTTON_SPEED_NAME = "button_upgrade_speed";
    public const string BUTTON_EARNING_NAME = "button_upgrade_earning";

    /// <summary>True from a swap to a video twin until the next run starts; allows one swap between two runs.</summary>
    public static bool isVideoButton { get => GameState.Current.IsVideoButton; set => GameState.Current.IsVideoButton = value; }


    [TemplateField] public Text? currentMoney;
    [TemplateField] public GameObject? buttonPowerLevel;
    [TemplateField] public GameObject? buttonSpeedLevel;
    [TemplateField] public GameObject? buttonEarningLevel;
    [TemplateField] public GameObject? buttonVideoPower;
    [TemplateField] public GameObject? buttonVideoSpeed;
    [TemplateField] public GameObject? buttonVideoEarning;
    [TemplateField] public Text? textPowerLevel;
    [TemplateField] public Text? textSpeedLevel;
    [TemplateField] public Text? textEarningLevel;

    /// <summary>Layout references that no logic reads: the first-play hint's parts.</summary>
    [TemplateField] public GameObject? iconSlideDownToShoot;
    [TemplateField] public GameObject? tutorialArrow;
    [TemplateField] public Text? slideToShot;

    private static Model.Player Player => PlayerDataManager.Instance!.Player;

    protected override void OnCreate()
    {
        SetTutorial();
        if (Engine.Find(CURRENT_MONEY_NAME)?.GetComponent<Text>() is { } label) currentMoney = label;
        var p = Player;
        p.ObservableMoney.Subscribe(this, static (_, self) => self.UpdateMoney()).AddTo(this);
        p.ObservableLevelPower.Subscribe(this, static (_, self) => self.UpdateLevelPower()).AddTo(this);
        p.ObservableLevelSpeed.Subscribe(this, static (_, self) => self.UpdateLevelSpeed()).AddTo(this);
        p.ObservableLevelEarning.Subscribe(this, static (_, self) => self.UpdateLevelEarning()).AddTo(this);
    }

    public void SetTutorial()
    {
        var power = Required(BUTTON_POWER_NAME);
        var speed = Required(BUTTON_SPEED_NAME);
        var earning = Required(BUTTON_EARNING_NAME);
        power.SetActive(true);
        speed.SetActive(true);
        earning.SetActive(true);

        if (TutorialManager.IsFirstPlay())
        {
            buttonPowerLevel?.SetActive(false);
            buttonSpeedLevel?.SetActive(false);
            buttonEarningLevel?.SetActive(false);
            return;
        }

        Log.Info($"play count {Player.PlayCount}");
        if (Player.PlayCount % 2 != 0 || isVideoButton || !AdManager.IsRewardedVideoReady()) return;
        isVideoButton = true;
        switch (GameRandom.Range(0, 3))
        {
            case 0:
                power.SetActive(false);
                buttonVideoPower?.SetActive(true);
                break;
            case 1:
                speed.SetActive(false);
                buttonVideoSpeed?.SetActive(true);
                break;
            default:
                earning.SetActive(false);
                buttonVideoEarning?.SetActive(true);
                break;
        }
    }

    public void UpdateMoney()
    {
        if (currentMoney != null) currentMoney.Content = CoinFormat.Money(Player.Money);
        Log.Info($"money {Player.Money}");
    }

    public void UpdateLevelPower() => SetLevel(textPowerLevel, Player.LevelPower);

    public void UpdateLevelSpeed() => SetLevel(textSpeedLevel, Player.LevelSpeed);

    public void UpdateLevelEarning()
    {
        Log.Info($"earning level {Player.LevelEarning}");
        SetLevel(textEarningLevel, Player.LevelEarning);
    }

    private static void SetLevel(Text? label, int level)
    {
        if (label != null) label.Content = "Lv." + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The button of upgrade card <paramref name="number"/> (1 power, 2 speed, 3 earnings): the coin upgrade, or
    /// the video offer in its place; null while the cards are hidden.
    /// </summary>
    public Button? Card(int number)
    {
        var slot = number switch { 1 => buttonPowerLevel, 2 => buttonSpeedLevel, 3 => buttonEarningLevel, _ => null };
        if (slot == null || !slot.ActiveInHierarchy) return null;
        foreach (var b in slot.GetComponentsInChildren<Button>())
            if (b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>Card <paramref name="number"/> of the top screen while it is the current dialog in <paramref name="engine"/>; else null.</summary>
    public static Button? CardOnScreen(Engine engine, int number)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (DialogManager.Instance is not { } dialogs || !dialogs.isCurrentDialogId(DialogId.TopDialog)) return null;
        return engine.FindObjectOfType<TopDialog>()?.Card(number);
    }

    // The three coin buttons are required parts of the screen; a layout without one cannot be built.
    private GameObject Required(string name) =>
        Engine.Find(name) ?? throw new InvalidOperationException($"the top screen needs an active object named \"{name}\"");
}
