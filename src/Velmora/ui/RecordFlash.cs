using System.Numerics;
using Velmora.Controller;
using Velmora.Localization;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;

namespace Velmora.UI;

/// <summary>
/// The result's note of the hill the run opened ("Hill 2 is open!") and the records it set, with what
/// each beat ("Most turns: 3 (was 2)"): one after another, each flashing in; hidden when there is none.
/// </summary>
[TemplateComponent]
public sealed class RecordFlash : Behaviour, ILocalized
{
    /// <summary>Seconds each record shows before the next.</summary>
    public const float SECONDS_EACH = 1.6f;

    /// <summary>The text the records are written in; the object this sits on flashes.</summary>
    [TemplateField] public Text? line;

    private IReadOnlyList<BeatenRecord> beaten = [];
    private int? openedHill;
    private int shown;
    private float clock;

    /// <summary>The records the line tells; the last run's when the dialog opened.</summary>
    public IReadOnlyList<BeatenRecord> Beaten => beaten;

    // The opened hill comes first: it is what the run changed most.
    private int Count => beaten.Count + (openedHill != null ? 1 : 0);

    protected override void OnCreate()
    {
        beaten = LastRun.Current?.Beaten ?? [];
        openedHill = LastRun.Current?.OpenedHill;
        GameObject.SetActive(Count > 0);
        OnLocalize();
    }

    protected override void OnFrame()
    {
        if (Count < 2) return;
        clock += Engine.Time.UnscaledDeltaTime;
        if (clock < SECONDS_EACH) return;
        clock = 0f;
        shown = (shown + 1) % Count;
        OnLocalize();
        Transform.PunchScale(new Vector3(0.12f, 0.12f, 0f), 0.4f, 8, 1f);
    }

    public void OnLocalize()
    {
        if (Count == 0 || line == null) return;
        var record = shown;
        if (openedHill is { } hill && record-- == 0) line.Content = OpenedText(hill);
        else line.Content = TextOf(beaten[record]);
    }

    /// <summary>A hill the run opened, in the player's language: "Hill 2 is open!".</summary>
    public static string OpenedText(int hill) =>
        Localize.Instance.Get("record-hill-open").Replace("{hill}", HillChoice.HillName(hill), StringComparison.Ordinal);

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
