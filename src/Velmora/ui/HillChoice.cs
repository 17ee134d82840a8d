using System.Globalization;
using Velmora.Extensions;
using Velmora.Localization;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.UI;

/// <summary>
/// The top screen's hill: which one the next run plays and its best, what opens the next hill, and,
/// once two are open, arrows that change it (the open hills in turn). A change is stored and the
/// scene starts again on the new hill, as a collect starts the next run's.
/// </summary>
[TemplateComponent]
public sealed class HillChoice : Behaviour, ILocalized
{
    public const string PREVIOUS_NAME = "hill_previous";
    public const string NEXT_NAME = "hill_next";

    [TemplateField] public Text? nameText;
    [TemplateField] public Text? bestText;
    [TemplateField] public Text? unlockText;
    [TemplateField] public Button? previous;
    [TemplateField] public Button? next;

    private int shown;

    /// <summary>The hill the screen shows: the one the run controller plays.</summary>
    public int Shown => shown;

    protected override void OnCreate()
    {
        previous?.OnOneClick(() => Change(-1));
        next?.OnOneClick(() => Change(1));
        OnLocalize();
    }

    /// <summary>Moves to the open hill <paramref name="step"/> places along, round the open ones; nothing while only one is open.</summary>
    public void Change(int step)
    {
        var open = Hills.OpenCount;
        var to = ((Hills.Chosen - 1 + step) % open + open) % open + 1;
        // One save: the tap's mark with the choice.
        using (Platform.Storage.EncryptedPrefs.Batch())
        {
            AppUtil.MarkButtonTap();
            if (open < 2 || !Hills.Choose(to)) return;
        }
        Log.Info($"hill {to} chosen");
        SceneManager.Instance?.LoadScene(CollectButtonBase.MAIN_SCENE);
    }

    public void OnLocalize()
    {
        var open = Hills.OpenCount;
        // The stage the run controller plays (the stage counter's while one hill is open); before it starts, the choice.
        shown = Engine.FindObjectOfType<Controller.PlayerController>()?.StageNumber is > 0 and var n ? n : Hills.Chosen;
        var text = Localize.Instance;
        if (nameText != null) nameText.Content = HillName(shown);
        if (bestText != null)
            bestText.Content = Hills.BestMetres(shown) is { } best
                ? text.Get("hill-best").Replace("{m}", Controller.PlayerController.MetresText(best), StringComparison.Ordinal)
                : text.Get("hill-no-best");
        if (unlockText != null)
        {
            unlockText.GameObject.SetActive(open < Hills.COUNT);
            if (open < Hills.COUNT)
                unlockText.Content = text.Get("hill-unlock")
                    .Replace("{m}", Controller.PlayerController.MetresText(Hills.UnlockDistance(open + 1)), StringComparison.Ordinal)
                    .Replace("{hill}", HillName(open), StringComparison.Ordinal)
                    .Replace("{next}", HillName(open + 1), StringComparison.Ordinal);
        }
        previous?.GameObject.SetActive(open > 1);
        next?.GameObject.SetActive(open > 1);
    }

    protected override void OnStart() => OnLocalize();

    /// <summary>"Hill 2" in the player's language.</summary>
    public static string HillName(int hill) => Localize.Instance.Get("hill-name").Replace("{n}", Number(hill), StringComparison.Ordinal);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
