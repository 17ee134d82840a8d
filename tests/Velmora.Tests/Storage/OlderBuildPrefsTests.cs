using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.UI;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>A save of an older build: plain entries under the plain keys, nothing encrypted yet.</summary>
public sealed class OlderBuildPrefsTests
{
    private static ScreenWorld OlderSave() => new(arrangeStore: _ =>
    {
        var file = Preferences.Current;
        file.SetString(KEY.CURRENT_MONEY, "500");
        file.SetInt(KEY.PLAY_COUNT, 3);
        file.SetInt(KEY.IS_FIRST_PLAY, 0);
        // The older build quit between a button tap and the release that clears the mark.
        file.SetInt(KEY.IS_BUTTON_TAP_TOP, 1);
        file.SetInt(KEY.IS_VIBRATION, 0);
        file.Save();
    });

    private static void TapStage(ScreenWorld w)
    {
        w.Host.PointerDown(540, 1250);
        w.Step(3);
        w.Host.PointerUp();
        w.Step();
    }

    [Fact]
    public void ItsValuesAreReadAndItsLeftOverTapMarkSwallowsNoRelease()
    {
        using var w = OlderSave();
        Assert.Equal(500, w.Player.Money);
        Assert.Equal(3, w.Player.PlayCount);
        // The mark's tap ended in the older build's session: the scene drops it, and the first release starts the run.
        TapStage(w);
        Assert.True(AppUtil.IS_PLAYING, "the first release starts the run");
        // Once this build has cleared the mark, the old entry must not bring it back.
        Assert.False(EncryptedPrefs.LoadBool(KEY.IS_BUTTON_TAP_TOP, false));
    }

    [Fact]
    public void ASettingTurnedBackToItsDefaultStaysSoAcrossARestart()
    {
        using var w = OlderSave();
        Assert.False(ButtonVibration.IsVibration());
        w.Click("button_vibration");
        Assert.True(ButtonVibration.IsVibration());
        w.Data.Reopen();
        Assert.True(ButtonVibration.IsVibration());
    }
}
