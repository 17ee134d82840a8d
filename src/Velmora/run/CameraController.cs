using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;

namespace Velmora.Controller;

/// <summary>
/// The main camera's bootstrap of the game scene. When the camera is created: analytics start,
/// the texts load, the debug log goes quiet and the top screen shows. When the scene starts: 60
/// frames per second and an app activation for the social service, again on every resume.
/// </summary>
[TemplateComponent]
public sealed class CameraController : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>Fields of the camera rig that no step of the game reads.</summary>
    public float offsetY;
    public float offsetZ;
    public static float progress { get => GameState.Current.CameraProgress; set => GameState.Current.CameraProgress = value; }
    public int count1;
    public int count2;
    public int count3;

    protected override void OnCreate()
    {
        SdkServices.Analytics.Initialize();
        Localize.Instance.LoadDictionary();
        Log.Enabled = false;
        DialogManager.Instance!.Show(DialogId.TopDialog);
    }

    protected override void OnStart()
    {
        count1 = count2 = count3 = 1;
        Engine.Time.TargetFrameRate = TARGET_FRAME_RATE;
        ActivateSocial();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateSocial();
    }

    private static void ActivateSocial()
    {
        var social = SdkServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(OnSocialInitialized);
    }

    private static void OnSocialInitialized() => SdkServices.Social.ActivateApp();
}
