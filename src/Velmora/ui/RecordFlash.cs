using System.Numerics;
using Velmora.Controller;
using Velmora.Localization;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;

namespace Velmora.UI;

/// <summary>
/// The result's note of the records the run set, with what each beat ("Most turns: 3 (was 2)"): one
/// after another, each flashing in; hidden when the run set none.
/// </summary>
[TemplateComponent]
public sealed class RecordFlash : Behaviour, ILocalized
{
    /// <summary>Seconds each record shows before the next.</summary>
    public const float SECONDS_EACH = 1.6f;

    /// <summary>The text the records are written in; the object this sits on flashes.</summary>
    [TemplateField] public Text? line;

    private IReadOnlyList<BeatenRecord> beaten = [];
    private int shown;
    private float clock;

    /// <summary>The records the line tells; the last run's when the dialog opened.</summary>
    public IReadOnlyList<BeatenRecord> Beaten => beaten;

    protected override void OnCreate()
    {
        beaten = LastRun.Current?.Beaten ?? [];
        GameObject.SetActive(beaten.Count > 0);
        OnLocalize();
    }

    protected override void OnFrame()
    {
        if (beaten.Count < 2) return;
        clock += Engine.Time.UnscaledDeltaTime;
        if (clock < SECONDS_EACH) return;
        clock = 0f;
        shown = (shown + 1) % beaten.Count;
        OnLocalize();
        Transform.PunchScale(new Vector3(0.12f, 0.12f, 0f), 0.4f, 8, 1f);
    }

    public void OnLocalize()
    {
        if (beaten.Count == 0 || line == null) return;
        line.Content = TextOf(beaten[shown]);
    }

    /// <summary>A record in the player's language: "Most turns: 3", and " (was 2)" when it beat one.</summary>
    public static string TextOf(BeatenRecord record)
    {
        var key = record.Kind switch
        {
            HillRecord.Distance => "record-distance",
            HillRecord.Turns => "record-turns",
            _ => "record-reward",
        };
        var line = Localize.Instance.Get(key)
            .Replace("{value}", RecordsBook.ValueText(record.Kind, record.Value), StringComparison.Ordinal);
        return record.Was is { } was
            ? line + " " + Localize.Instance.Get("record-was").Replace("{was}", RecordsBook.ValueText(record.Kind, was), StringComparison.Ordinal)
            : line;
    }
}
