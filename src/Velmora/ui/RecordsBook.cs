using System.Globalization;
using Velmora.Dialogs;
using Velmora.Extensions;
using Velmora.Localization;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Util;

namespace Velmora.UI;

/// <summary>
/// The records book: for each hill its best distance, most turns in a safe landing and best run
/// reward, and over every hill the runs played, safe landings, perfect releases and coins earned,
/// each with the date it was set ("—" when a record came from a save that kept none). A hill not
/// yet open says so. It fills the cells its template names: "hill_&lt;n&gt;/&lt;record&gt;/value" and "/date",
/// "totals/&lt;record&gt;/value" and "/date". Its close button hides the dialog, or does what its opener
/// asks (the pause menu shows the book as a page of its own, <see cref="TEMPLATE"/> without a canvas).
/// </summary>
[TemplateComponent]
public sealed class RecordsBook : Behaviour, ILocalized
{
    public const string CLOSE_NAME = "button_records_close";

    /// <summary>The book alone, to be shown on a canvas of its opener's.</summary>
    public const string TEMPLATE = "Prefabs/Records/RecordsBook";

    [TemplateField] public Button? close;

    /// <summary>What the close button does; by default it hides the records dialog.</summary>
    public Action? Closed { get; set; }

    protected override void OnCreate()
    {
        close?.OnOneClick(() =>
        {
            if (Closed != null)
            {
                Closed();
                return;
            }
            AppUtil.MarkButtonTap();
            Manager.DialogManager.Instance?.Hide(DialogId.RecordsDialog);
        });
        OnLocalize();
    }

    public void OnLocalize()
    {
        var open = Hills.OpenCount;
        for (var hill = 1; hill <= Hills.COUNT; hill++)
        {
            Set($"hill_{hill}/name", HillChoice.HillName(hill));
            foreach (var kind in Enum.GetValues<HillRecord>())
            {
                var cell = $"hill_{hill}/{CellOf(kind)}";
                var entry = Records.Of(hill, kind);
                var none = hill > open ? Localize.Instance.Get("records-locked") : Records.NONE_SHOWN;
                Set(cell + "/value", entry.Value == 0 ? none : ValueText(kind, entry.Value));
                Set(cell + "/date", entry.Value == 0 ? "" : entry.DateText);
            }
        }
        foreach (var total in Enum.GetValues<TotalRecord>())
        {
            var entry = Records.Of(total);
            Set($"totals/{CellOf(total)}/value", CoinFormat.Amount(entry.Value));
            Set($"totals/{CellOf(total)}/date", entry.Value == 0 ? "" : entry.DateText);
        }
    }

    /// <summary>A record's value as the book and the result show it: metres, a count of turns, coins.</summary>
    public static string ValueText(HillRecord kind, long value) => kind switch
    {
        HillRecord.Distance => Controller.PlayerController.MetresText((int)value),
        HillRecord.Turns => value.ToString(CultureInfo.InvariantCulture),
        _ => CoinFormat.Amount(value),
    };

    private static string CellOf(HillRecord kind) => kind switch
    {
        HillRecord.Distance => "distance",
        HillRecord.Turns => "turns",
        _ => "reward",
    };

    private static string CellOf(TotalRecord total) => total switch
    {
        TotalRecord.Runs => "runs",
        TotalRecord.SafeLandings => "safe",
        TotalRecord.PerfectReleases => "perfect",
        _ => "coins",
    };

    private void Set(string path, string text)
    {
        if (Transform.FindPath("card/" + path)?.GameObject.GetComponent<Text>() is { } label) label.Content = text;
        else Log.Warning($"records book: no text at card/{path}");
    }
}
