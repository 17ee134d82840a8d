using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Velmora.Platform.Hosting;
using Xunit;

namespace Velmora.Tests.Localization;

/// <summary>
/// A language chosen by the player reaches every text on the screen at once, hidden ones too, and the
/// texts the game composed with amounts keep their amounts; the choice is stored by its name.
/// </summary>
public sealed class LanguageChoiceTests : IDisposable
{
    private readonly GameHost host;
    private readonly TestData data;

    public LanguageChoiceTests()
    {
        host = TestGame.NewHost(configure: o => o with { Language = "en-US" });
        data = new TestData();
    }

    public void Dispose()
    {
        data.Dispose();
    }

    private static string Ja(string key) => Localize.Instance.GetTexts(key)[Localize.JAPNESE];

    private void Tap()
    {
        host.PointerDown(540, 800);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    // Every text the table writes, shown or hidden, in the language chosen.
    private void AssertEveryTableTextIsJapanese()
    {
        var checkedTexts = 0;
        foreach (var o in host.Engine.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<LocalizeText>() is { } lt)
            {
                Assert.Equal(Ja(lt.key), o.GetComponent<Text>()!.Content);
                checkedTexts++;
            }
            if (o.GetComponent<LocalizeWorldText>() is { } lw)
            {
                Assert.Equal(Ja(lw.key), o.GetComponent<WorldText>()!.Content);
                checkedTexts++;
            }
        }
        // At the least the run's two jump labels and the goal's sign, which live through the whole cycle.
        Assert.True(checkedTexts >= 3, $"only {checkedTexts} localized texts in the scene");
    }

    [Fact]
    public void OnTheResultDialogTheRewardLineKeepsItsAmountAndTheGoalAndHiddenLabelsFollow()
    {
        host.Engine.LoadScene("MainScene");
        host.Step(70);
        Tap();
        Assert.True(host.StepUntil(() => DialogManager.Instance!.isCurrentDialogId(DialogId.ResultDialog), 6000));
        var shown = MoneyManager.blockDestroyMoney;
        Assert.True(shown > 0);
        var line = host.Engine.FindObjectOfType<ResultDialog>()!.gotRewards!;
        Assert.Equal(EarnedCoin.Fill(Localize.Instance.Get("earned-rewards-play"), shown), line.Content);
        // The line is written from what it showed, not from a counter that may have moved on since.
        MoneyManager.blockDestroyMoney = 0;

        Localize.Instance.ChooseLanguage("Japanese");

        Assert.Equal(EarnedCoin.Fill(Ja("earned-rewards-play"), shown), line.Content);
        Assert.Contains(host.Engine.Objects, o => o.GetComponent<LocalizeWorldText>() is { key: "goal" });
        AssertEveryTableTextIsJapanese();
    }

    [Fact]
    public void DuringARunTheHintShownIsWrittenAgain()
    {
        host.Engine.LoadScene("MainScene");
        host.Step(70);
        Tap();
        host.Step(5);
        Assert.True(AppUtil.IS_PLAYING);
        var strip = host.Engine.FindObjectOfType<Velmora.Controller.PlayerController>()!.textHowToPlay!;
        var hint = strip.GetComponentInChildren<Text>(includeInactive: true)!;
        // A first run: the guide's line for the in-run, which the strip shows for the run's phase.
        var shown = strip.GetComponent<Velmora.Run.RunHint>()!.ShownKey;
        Assert.Equal("guide-inrun-hold", shown);
        Assert.Equal(Localize.Instance.Get(shown), hint.Content);

        Localize.Instance.ChooseLanguage("Japanese");

        Assert.Equal(Ja(shown), hint.Content);
        AssertEveryTableTextIsJapanese();
    }

    [Fact]
    public void TheOfflineRewardLineKeepsItsAmount()
    {
        // Away for 40 minutes before this start: the resume dialog opens over the top screen.
        EncryptedPrefs.SaveString(MoneyManager.PAUSE_TIME_KEY, Device.Clock.Now.AddMinutes(-40).ToString(MoneyManager.PAUSE_TIME_FORMAT, System.Globalization.CultureInfo.InvariantCulture));
        host.Engine.LoadScene("MainScene");
        host.Step();
        Device.SplashFinished = true;
        Assert.True(host.StepUntil(() => DialogManager.Instance!.isCurrentDialogId(DialogId.ResumeDialog), 200));
        var offered = MoneyManager.offlineRewardMoney;
        Assert.True(offered > 0);
        var line = host.Engine.FindObjectOfType<ResumeDialog>()!.gotRewards!;

        Localize.Instance.ChooseLanguage("Japanese");

        Assert.Equal(EarnedCoin.Fill(Ja("earned-rewards-offline"), offered), line.Content);
        AssertEveryTableTextIsJapanese();
    }

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("ChineseSimplified", "zh_cn")]
    [InlineData("English", "en")]
    public void TheChoiceIsStoredByNameAndTheNextProcessStartsInIt(string name, string code)
    {
        host.Engine.LoadScene("MainScene");
        host.Step(3);
        Localize.Instance.ChooseLanguage(name);
        Assert.Equal(name, EncryptedPrefs.LoadString(Localize.PLAYER_PREFS_KEY, ""));

        // The next process, on a machine set to Japanese.
        TestGame.NewHost(configure: o => o with { DataFolder = data.Folder, Language = "ja-JP" });
        Assert.Equal(code, Localize.Instance.Language);
    }

    [Fact]
    public void AnUnknownNameIsRefusedAndNothingIsStored()
    {
        var e = Assert.Throws<ArgumentException>(() => Localize.Instance.ChooseLanguage("ja"));
        Assert.Contains("\"ja\" is not one of the languages", e.Message, StringComparison.Ordinal);
        Assert.Equal("", EncryptedPrefs.LoadString(Localize.PLAYER_PREFS_KEY, ""));
    }
}
