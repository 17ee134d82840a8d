using Velmora.Extensions;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Util.Constants;

namespace Velmora.UI;

/// <summary>
/// The vibration toggle: shows whether vibration is on and flips the stored setting on each click.
/// </summary>
[TemplateComponent]
public sealed class ButtonVibration : ButtonBase
{
    public const string BUTTON_ON_IMAGE_NAME = "Images/vivelation_on";
    public const string BUTTON_ON_IMAGE_BG_NAME = "Images/button_positive";
    public const string BUTTON_OFF_IMAGE_NAME = "Images/vivelation_off";
    public const string BUTTON_OFF_IMAGE_BG_NAME = "Images/button_negative";

    [TemplateField] public Image? VibrationImage;
    [TemplateField] public Image? VibrationImageBg;

    /// <summary>The stored setting; on when never stored.</summary>
    public static bool IsVibration() => ProgressSchema.IsVibration.Load();

    protected override void OnCreate()
    {
        base.OnCreate();
        SetButtonImageDefault(IsVibration());
        button?.OnOneClick(OnClick);
    }

    public void SetButtonImageDefault(bool isVIBRATION) => SetButtonImage(isVIBRATION);

    public void SetButtonImage(bool isOn)
    {
        if (VibrationImage != null) VibrationImage.Sprite = isOn ? BUTTON_ON_IMAGE_NAME : BUTTON_OFF_IMAGE_NAME;
        if (VibrationImageBg != null) VibrationImageBg.Sprite = isOn ? BUTTON_ON_IMAGE_BG_NAME : BUTTON_OFF_IMAGE_BG_NAME;
    }

    /// <summary>Takes the new state. The device's haptics read the stored setting when a run ends, so nothing more is needed here.</summary>
    public void SwitchVibration(bool isVIBRATION) => Log.Info($"vibration {(isVIBRATION ? "on" : "off")}");

    private void OnClick()
    {
        Log.Info("OnOneClick " + Name);
        AppUtil.MarkButtonTap();
        // A toggle: flip, store, redraw, and hand the new state on.
        var isOn = !IsVibration();
        ProgressSchema.IsVibration.Save(isOn);
        SetButtonImage(isOn);
        SwitchVibration(isOn);
    }
}
