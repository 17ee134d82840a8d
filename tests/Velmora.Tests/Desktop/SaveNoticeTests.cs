using Velmora.Desktop;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>While saves fail the player is told so, in their language, without the notice getting in the way of play.</summary>
public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData("en", "Progress cannot be saved")]
    [InlineData("ja", "進行状況を保存できません")]
    [InlineData("pt", "Não é possível salvar o progresso")]
    public void A_failing_save_shows_the_notice_above_the_dialogs_below_the_video_and_a_good_save_takes_it_away(string language, string expected)
    {
        using var w = new ScreenWorld(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: _ => ScreenWorld.Veteran(3, 500));
        Localize.Instance.Language = language;
        var notice = new SaveNotice(SaveNoticeTexts.Of, SaveNoticeTexts.Template);
        w.Engine.AddSystem(notice);
        w.Step();
        Assert.Null(w.Engine.Find(SaveNotice.ObjectName));

        // A folder in the file's place: every save of the purchase fails.
        File.Delete(w.Data.PrefsPath);
        Directory.CreateDirectory(Path.Combine(w.Data.PrefsPath, "blocker"));
        w.Click("button_upgrade_power");
        w.Step();
        Assert.Equal(2, w.Player.LevelPower);
        Assert.Equal(expected, w.TextOf(SaveNotice.TextName));
        var canvas = w.Component<Canvas>(SaveNotice.ObjectName);
        var dialogs = w.Engine.FindObjectsOfType<Canvas>().Where(c => c.Name != SaveNotice.ObjectName).Max(c => c.SortOrder);
        Assert.InRange(canvas.SortOrder, dialogs + 1, AdOverlay.SortOrder - 1);
        // It takes no press: a second purchase through the screen goes on as before.
        w.Click("button_upgrade_speed");
        Assert.Equal(2, w.Player.LevelSpeed);

        Directory.Delete(w.Data.PrefsPath, recursive: true);
        w.Click("button_upgrade_earning");
        w.Step();
        Assert.Null(w.Engine.Find(SaveNotice.ObjectName));
        // What was bought while saves failed is in the first save that worked.
        w.Data.Reopen();
        Assert.Equal(2, EncryptedPrefs.LoadInt("SPEED_LEVEL", 1));
    }
}
