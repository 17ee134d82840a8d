using System.Numerics;
using Velmora.Controller;
using Velmora.Localization;
using Velmora.Manager;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Run;

/// <summary>
/// The run's hint strip: the line of the run's phase, as the run controller names it, and on a
/// newcomer's first runs (or after "How to Play" in the menu) the guide, which teaches each step at
/// the moment it matters and says what went wrong when a take-off fails, with a hand showing when to
/// hold and when to let go. It only writes texts and moves its hand: it takes no input, and changes
/// nothing of the run.
/// </summary>
/// <remarks>
/// At the ready line "Release to Jump" shows only while the finger is down; while it is up the strip
/// says to touch and hold first.
/// </remarks>
[TemplateComponent]
public sealed class RunHint : Behaviour, ILocalized
{
    /// <summary>The guide teaches while the play count is at most this, so only a newcomer's first runs.</summary>
    public const int GUIDED_PLAYS = 3;

    /// <summary>How long a line about a mistake stays, in real seconds, before the guide goes on teaching.</summary>
    public const float MISTAKE_SECONDS = 2.5f;

    // The hand: how far it presses down and lifts, in the layout frame, and how fast it taps.
    private const float Press = 14f, Lift = 30f, TapsPerSecond = 1.6f;

    // The room between the hand and the line beside it.
    private const float HandGap = 24f;

    [TemplateField] public PlayerController? Player { get; set; }
    [TemplateField] public Text? Label { get; set; }
    [TemplateField] public ChargeMeter? Meter { get; set; }
    [TemplateField] public SpinDial? Dial { get; set; }
    [TemplateField] public RectTransform? Hand { get; set; }

    /// <summary>The label's box: the whole plate, less the hand's room while the hand shows.</summary>
    [TemplateField] public RectTransform? LabelBox { get; set; }

    private string shown = "";
    private bool decided;
    private string? mistake;
    private float mistakeLeft;
    private bool wasAirborne;
    private Vector2 handHome, labelHome, labelSize;
    private float handClock;

    /// <summary>Whether the guide teaches this run.</summary>
    public bool Guiding { get; private set; }

    /// <summary>The key of the line the strip shows now.</summary>
    public string ShownKey => shown;

    /// <summary>What the guide's hand shows now; null while it is hidden.</summary>
    public HandCue? Cue { get; private set; }

    /// <summary>The menu's "How to Play": the guide teaches the next three runs again.</summary>
    public static void AskForGuide() => GameState.Current.GuideRunsAsked = GUIDED_PLAYS;

    protected override void OnCreate()
    {
        if (Hand != null) handHome = Hand.AnchoredPosition;
        if (LabelBox != null) (labelHome, labelSize) = (LabelBox.AnchoredPosition, LabelBox.SizeDelta);
    }

    protected override void OnFrame() => Show(GameObject.Engine.Time.UnscaledDeltaTime);

    /// <summary>Shows the line of this moment at once: the run controller calls it as it shows the strip or gives it a new phase.</summary>
    public void Refresh() => Show(0f);

    private void Show(float dt)
    {
        if (Player is not { } p) return;
        // The strip first shows as the run starts: the run's guide is decided then, once.
        if (!decided) Decide();
        NoteMistakes(p);
        if (mistakeLeft > 0f) mistakeLeft -= dt;
        var (key, cue) = Line(p);
        if (key != shown)
        {
            shown = key;
            OnLocalize();
        }
        ShowHand(cue, dt);
    }

    private void Decide()
    {
        decided = true;
        var plays = PlayerDataManager.Instance?.Player.PlayCount ?? int.MaxValue;
        var state = GameState.Current;
        Guiding = plays <= GUIDED_PLAYS || state.GuideRunsAsked > 0;
        if (plays > GUIDED_PLAYS && state.GuideRunsAsked > 0) state.GuideRunsAsked--;
    }

    public void OnLocalize()
    {
        if (Label != null && shown.Length > 0) Label.Content = Localize.Instance.Get(shown);
    }

    // The take-off is where a newcomer goes wrong: too late (off the jump still holding) or too early.
    private void NoteMistakes(PlayerController p)
    {
        var airborne = p.isJumping;
        if (Guiding && airborne && !wasAirborne)
        {
            mistake = p.TookOffLate ? "guide-late" : p.TookOffWith is { } q && q != JumpQuality.Perfect ? "guide-early" : null;
            mistakeLeft = mistake != null ? MISTAKE_SECONDS : 0f;
        }
        wasAirborne = airborne;
    }

    private (string Key, HandCue? Cue) Line(PlayerController p)
    {
        var phase = p.HowToPlayKey;
        var ready = p.IsCharging;
        var airborne = p.isJumping && !p.isReadyToJumping;
        if (!Guiding)
        {
            // Release to Jump while a finger is down to release; with none, what to do first.
            if (ready && !p.isHolding) return ("ready-hold", null);
            return (phase, null);
        }
        if (mistakeLeft > 0f && mistake != null) return (mistake, null);
        if (ready)
        {
            if (!p.isHolding) return ("guide-ready-up", HandCue.Tap);
            // The full meter is the strongest take-off, and leaves the longest flight to turn in.
            return Meter?.ShownRate >= 1f ? ("guide-ready-now", HandCue.LetGo) : ("guide-ready-wait", HandCue.Hold);
        }
        if (airborne)
        {
            if (!p.isHolding) return p.spinCount == 0 ? ("guide-air-hold", HandCue.Tap) : (phase, null);
            return p.spinCount > 0 && Dial?.NeedleSafeNow == true ? ("guide-air-now", HandCue.LetGo) : ("guide-air-wait", HandCue.Hold);
        }
        return p.isHolding ? ("guide-inrun-keep", HandCue.Hold) : ("guide-inrun-hold", HandCue.Tap);
    }

    // A line without the hand is centred on the whole plate; with it, the line starts past the hand.
    private void MakeRoomForHand(bool hand)
    {
        if (LabelBox == null || Hand == null) return;
        // The label's own margin already keeps it off the plate's edge: it moves only as far as the hand needs, plus a gap.
        var room = hand ? Math.Max(0f, handHome.X + Hand.SizeDelta.X / 2f + HandGap + labelSize.X / 2f) : 0f;
        LabelBox.SizeDelta = labelSize - new Vector2(room, 0f);
        LabelBox.AnchoredPosition = labelHome + new Vector2(room / 2f, 0f);
    }

    // The hand taps while the player should press, stays down while they should hold, and lifts away when they should let go.
    private void ShowHand(HandCue? cue, float dt)
    {
        Cue = cue;
        if (Hand == null) return;
        var shownNow = cue != null;
        if (Hand.GameObject.ActiveSelf != shownNow)
        {
            Hand.GameObject.SetActive(shownNow);
            MakeRoomForHand(shownNow);
        }
        if (cue is not { } c) return;
        handClock += dt;
        var offset = c switch
        {
            HandCue.Tap => -Press * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * TapsPerSecond * handClock)),
            HandCue.Hold => -Press,
            _ => Lift * MathF.Min(1f, (handClock * TapsPerSecond) % 1f * 1.5f),
        };
        Hand.AnchoredPosition = handHome + new Vector2(0f, offset);
    }
}

/// <summary>What the guide's hand shows the player to do.</summary>
public enum HandCue
{
    /// <summary>Touch the screen: the hand taps.</summary>
    Tap,

    /// <summary>Keep the finger down: the hand stays pressed.</summary>
    Hold,

    /// <summary>Let go now: the hand lifts away.</summary>
    LetGo,
}
