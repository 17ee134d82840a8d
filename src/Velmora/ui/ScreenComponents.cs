/*
 * Hands the dialog, button, ad, notification and camera component types of the screens to
 * ComponentRegistry in one static Register call, which keeps no state of its own.
 */
using Orvanti;
using Velmora.Controller;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;

namespace Velmora.UI;

/// <summary>The screens, their buttons, the services behind them and the scene bootstrap that shows them.</summary>
public static class ScreenComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<DialogManager>();
        ComponentRegistry.Register<TopDialog>();
        ComponentRegistry.Register<ResultDialog>();
        ComponentRegistry.Register<ResumeDialog>();
        ComponentRegistry.Register<ButtonVibration>();
        ComponentRegistry.Register<ButtonUpgradePower>();
        ComponentRegistry.Register<ButtonUpgradeSpeed>();
        ComponentRegistry.Register<ButtonUpgradeEarning>();
        // The video upgrade buttons here, like the two video collect buttons below, save their own
        // class name under KEY.TAPPED_VIDEO_BUTTON when tapped, so renaming one of these types
        // also changes the value that ends up in storage.
        ComponentRegistry.Register<ButtonUpgradeVideoPower>();
        ComponentRegistry.Register<ButtonUpgradeVideoSpeed>();
        ComponentRegistry.Register<ButtonUpgradeVideoEarning>();
        ComponentRegistry.Register<ButtonCollect>();
        ComponentRegistry.Register<ButtonVideoCollect>();
        ComponentRegistry.Register<ButtonResumeCollect>();
        ComponentRegistry.Register<ButtonVideResumeCollect>();
        ComponentRegistry.Register<AdManager>();
        ComponentRegistry.Register<NotificationTest>();
        ComponentRegistry.Register<CameraController>();
    }
}
