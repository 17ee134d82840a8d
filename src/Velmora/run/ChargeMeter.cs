using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Run;

/// <summary>
/// Shows the jump's charge while the ready phase lasts: a bar filling with the jump-power rate over
/// the "good" and "perfect" ranges, coloured by the label a release would earn now, and the slow
/// motion's tint over the scene. The ranges and the colour come from the run controller's own
/// thresholds, so the meter and the label cannot disagree.
/// </summary>
[TemplateComponent]
public sealed class ChargeMeter : Behaviour
{
    private static readonly Color NoneColor = new(0.55f, 0.66f, 0.77f);
    private static readonly Color GoodColor = new(0.165f, 0.616f, 0.561f);
    private static readonly Color PerfectColor = new(0.957f, 0.639f, 0f);

    [TemplateField] public PlayerController? Player { get; set; }
    [TemplateField] public GameObject? Bar { get; set; }
    [TemplateField] public RectTransform? Fill { get; set; }
    [TemplateField] public Image? FillImage { get; set; }
    [TemplateField] public RectTransform? GoodRange { get; set; }
    [TemplateField] public RectTransform? PerfectRange { get; set; }
    [TemplateField] public GameObject? SlowMotion { get; set; }

    /// <summary>The rate the bar shows, and the label a release would earn at it; null while hidden.</summary>
    public float? ShownRate { get; private set; }
    public JumpQuality ShownQuality { get; private set; }

    protected override void OnStart()
    {
        Span(GoodRange, PlayerController.GOOD_JUMP_RATE, PlayerController.PERFECT_JUMP_RATE);
        Span(PerfectRange, PlayerController.PERFECT_JUMP_RATE, 1f);
        Show(null);
    }

    // Runs after the controller's frame (the run comes first in the scene), so it shows this frame's charge.
    protected override void OnFrame() => Show(Player is { IsCharging: true } p ? p.JumpPowerRate : null);

    private void Show(float? rate)
    {
        var shown = rate is not null;
        if (Bar != null && Bar.ActiveSelf != shown) Bar.SetActive(shown);
        if (SlowMotion != null && SlowMotion.ActiveSelf != shown) SlowMotion.SetActive(shown);
        ShownRate = rate;
        ShownQuality = rate is { } r ? PlayerController.QualityOf(r) : JumpQuality.None;
        if (rate is not { } at) return;
        Span(Fill, 0f, Math.Clamp(at, 0f, 1f));
        if (FillImage != null)
            FillImage.Color = ShownQuality switch
            {
                JumpQuality.Perfect => PerfectColor,
                JumpQuality.Good => GoodColor,
                _ => NoneColor,
            };
    }

    // Stretches a bar part across a stretch of the rate, 0 at the left end to 1 at the right.
    private static void Span(RectTransform? part, float from, float to)
    {
        if (part == null) return;
        part.AnchorMin = new System.Numerics.Vector2(from, 0f);
        part.AnchorMax = new System.Numerics.Vector2(to, 1f);
        part.SizeDelta = System.Numerics.Vector2.Zero;
        part.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
