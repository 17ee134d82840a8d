using Velmora.Controller;
using Velmora.Localization;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Util;
using Velmora.Util.Constants;

namespace Velmora.Dialogs;

/// <summary>Writes "{earned-coin}" placeholders; shared by the reward dialogs and their collect buttons.</summary>
public static class EarnedCoin
{
    public const string PLACEHOLDER = "{earned-coin}";

    public static string Fill(string text, long coins) => text.Replace(PLACEHOLDER, CoinFormat.Amount(coins), StringComparison.Ordinal);
}

/// <summary>The end-of-run dialog: the headline, the reward line and, for a new best, the shower and its label.</summary>
[TemplateComponent]
public sealed class ResultDialog : Behaviour, ILocalized
{
    public const string PARTICLE_SHOWER_NAME = "particle_shower_best_distance";
    /// <summary>The headline's keys: "Great Jump!" and "Failed" in English, translated like every other text.</summary>
    public const string WON_KEY = "result-won";
    public const string LOST_KEY = "result-lost";

    [TemplateField] public Text? result;
    [TemplateField] public Text? gotRewards;
    [TemplateField] public GameObject? bestDistance;

    /// <summary>What the run came to: the distance as the HUD last showed it, the stored best and the turns.</summary>
    [TemplateField] public Text? resultDistance;
    [TemplateField] public Text? resultBest;
    [TemplateField] public Text? resultTurns;

    /// <summary>How the reward was counted, in the reward's own terms.</summary>
    [TemplateField] public Text? resultSum;

    /// <summary>Confetti over the dimming, falling with the shower of a new best.</summary>
    [TemplateField] public GameObject? confetti;

    /// <summary>Labels of the layout that no logic writes.</summary>
    [TemplateField] public Text? area;
    [TemplateField] public Text? reachedPerOfNextArea;

    // The amount the reward line was written with, so a change of language writes the same amount.
    private long shownReward;
    private LastRun.Result? run;
    private int storedBest;
    private string headline = LOST_KEY;

    protected override void OnCreate()
    {
        shownReward = MoneyManager.blockDestroyMoney;
        run = LastRun.Current;
        // The best of the hill this run played.
        storedBest = Hills.Best(run?.Stage ?? 1);
        if (resultDistance != null) resultDistance.Content = run?.ShownDistance is { } metres ? PlayerController.MetresText(metres) : "";
        // The dialog tells the distance and the turns now; the HUD's copies would sit half under the ribbon.
        if (Engine.FindObjectOfType<PlayerController>() is { } player)
        {
            player.currentDistance?.GameObject.SetActive(false);
            player.SpinCountText?.SetActive(false);
        }
        headline = AppUtil.IS_PLAYER_WON ? WON_KEY : LOST_KEY;
        OnLocalize();
        if (AppUtil.IS_PLAYER_WON)
        {
            if (AppUtil.IS_FIRED)
            {
                var shower = Engine.Find(PARTICLE_SHOWER_NAME)?.GetComponent<ParticleEmitter>();
                if (shower != null)
                {
                    shower.Clear();
                    shower.Play();
                }
                else Log.Warning($"result dialog: no \"{PARTICLE_SHOWER_NAME}\" with a particle emitter in the stage");
                bestDistance?.SetActive(true);
                confetti?.SetActive(true);
            }
        }

        if (!TutorialManager.IsFirstPlay() && TutorialManager.IsSecondPlay()) ProgressSchema.IsSecondPlay.Save(false);
    }

    public void OnLocalize()
    {
        if (result != null) result.Content = Localize.Instance.Get(headline);
        if (gotRewards != null) gotRewards.Content = EarnedCoin.Fill(Localize.Instance.Get("earned-rewards-play"), shownReward);
        // The stored best is the raw z of the best landing, shown in metres past the lip. With none yet
        // the pair still reads as a pair, as the records book shows an unset record.
        if (resultBest != null)
            resultBest.Content = Localize.Instance.Get("best-distance") + " " + (Hills.ShownMetres(storedBest) is { } best ? PlayerController.MetresText(best) : Records.NONE_SHOWN);
        if (resultTurns != null && run != null)
            resultTurns.Content = Localize.Instance.Get("result-turns") + " " + run.Turns.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (resultSum != null) resultSum.Content = run != null ? ResultSum.Line(run) : "";
    }
}

/// <summary>The offline-reward dialog over the top screen.</summary>
[TemplateComponent]
public sealed class ResumeDialog : Behaviour, ILocalized
{
    [TemplateField] public Text? gotRewards;

    private long shownReward;

    protected override void OnCreate()
    {
        shownReward = MoneyManager.offlineRewardMoney;
        OnLocalize();
    }

    public void OnLocalize()
    {
        if (gotRewards != null) gotRewards.Content = EarnedCoin.Fill(Localize.Instance.Get("earned-rewards-offline"), shownReward);
    }
}
