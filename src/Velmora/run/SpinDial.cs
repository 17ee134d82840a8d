using System.Numerics;
using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Render;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;

namespace Velmora.Run;

/// <summary>
/// A ring of dots around the skier in the air: the headings at which a landing is safe are marked
/// by the landing's own judgement, the dots light up with the current turn's progress, and a needle
/// shows the body's heading now, green while a landing would be safe. Each counted turn flashes
/// the ring.
/// </summary>
[TemplateComponent]
public sealed class SpinDial : Behaviour
{
    public const int DOT_COUNT = 36;

    /// <summary>The ring's radius in the layout frame: about 40 % of a portrait window's width across, 40 % of a landscape one's height.</summary>
    public const float RADIUS = 210f;

    /// <summary>The dots' sizes in the layout frame: 13 and 17 px at 540 × 960, in proportion beyond.</summary>
    public const float DOT_SIZE = 26f, SAFE_DOT_SIZE = 34f;

    public const int FLASH_FRAMES = 14;

    // The needle stands larger while a landing now would be safe: its change reads by size as well as by colour.
    private const float NeedleSafeScale = 1.35f;

    // Every dot solid: the track dark, the turn lighting it orange (white would vanish on the snow), the
    // safe band a full green that lights brighter with the turn.
    private static readonly Color Track = new(0.11f, 0.2f, 0.34f, 0.85f);
    private static readonly Color SafeTrack = new(0.02f, 0.55f, 0.42f, 1f);
    private static readonly Color Lit = new(1f, 0.55f, 0.08f, 1f);
    private static readonly Color SafeLit = new(0.2f, 1f, 0.72f, 1f);
    private static readonly Color Flash = new(1f, 0.92f, 0.25f, 1f);
    private static readonly Color NeedleSafe = new(0.2f, 1f, 0.72f, 1f);
    private static readonly Color NeedleMiss = new(0.9f, 0.16f, 0.22f, 1f);

    [TemplateField] public PlayerController? Player { get; set; }
    [TemplateField] public GameObject? Ring { get; set; }
    [TemplateField] public GameObject? Dots { get; set; }
    [TemplateField] public Image? Needle { get; set; }

    private readonly Image[] dots = new Image[DOT_COUNT];
    private readonly bool[] safe = new bool[DOT_COUNT];
    private RectTransform? rect;
    private int countedTurns;
    private int flashLeft;

    /// <summary>True for a dot whose heading the landing would judge safe.</summary>
    public IReadOnlyList<bool> SafeDots => safe;

    /// <summary>Whether the needle now shows a safe heading; null while the dial is hidden.</summary>
    public bool? NeedleSafeNow { get; private set; }

    /// <summary>The heading the needle shows, in degrees from the take-off heading (0 to 360).</summary>
    public float NeedleDegrees { get; private set; }

    /// <summary>The heading of dot <paramref name="i"/> in degrees, clockwise from the top.</summary>
    public static float DotDegrees(int i) => i * 360f / DOT_COUNT;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (Dots == null) return;
        for (var i = 0; i < DOT_COUNT; i++)
        {
            var degrees = DotDegrees(i);
            // The landing's own test, on the body turned by this dot's heading.
            safe[i] = PlayerController.IsSafeLanding(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f).Y);
            var dot = new GameObject("Dot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            dot.Transform.SetParent(Dots.Transform, keepWorld: false);
            var r = dot.AddComponent<RectTransform>();
            r.SizeDelta = new Vector2(safe[i] ? SAFE_DOT_SIZE : DOT_SIZE, safe[i] ? SAFE_DOT_SIZE : DOT_SIZE);
            r.AnchoredPosition = OnRing(degrees);
            var image = dot.AddComponent<Image>();
            image.Sprite = "Images/dot";
            image.RaycastTarget = false;
            dots[i] = image;
        }
    }

    protected override void OnStart() => Ring?.SetActive(false);

    protected override void OnFrame()
    {
        var p = Player;
        var airborne = p is { isJumping: true, isReadyToJumping: false } && AppUtil.IS_PLAYING;
        if (Ring != null && Ring.ActiveSelf != airborne) Ring.SetActive(airborne);
        if (!airborne || p == null)
        {
            NeedleSafeNow = null;
            return;
        }
        Place(p);
        if (p.spinCount != countedTurns)
        {
            countedTurns = p.spinCount;
            flashLeft = FLASH_FRAMES;
            Ring!.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.4f, 8, 1f);
        }
        var progress = p.spinCountDegree;
        for (var i = 0; i < DOT_COUNT; i++)
        {
            var lit = DotDegrees(i) <= progress;
            dots[i].Color = flashLeft > 0 ? Flash : safe[i] ? (lit ? SafeLit : SafeTrack) : (lit ? Lit : Track);
        }
        if (flashLeft > 0) flashLeft--;

        var body = p.playerBodyObject != null ? p.playerBodyObject.Transform.Rotation : Quaternion.Identity;
        var degrees = 2f * MathF.Atan2(body.Y, body.W) * 180f / MathF.PI;
        NeedleDegrees = ((degrees % 360f) + 360f) % 360f;
        NeedleSafeNow = PlayerController.IsSafeLanding(body.Y);
        if (Needle != null)
        {
            Needle.Color = NeedleSafeNow.Value ? NeedleSafe : NeedleMiss;
            var scale = NeedleSafeNow.Value ? NeedleSafeScale : 1f;
            var needle = Needle.GameObject.Transform;
            if (needle.LocalScale.X != scale) needle.LocalScale = new Vector3(scale, scale, 1f);
            if (Needle.GameObject.GetComponent<RectTransform>() is { } n) n.AnchoredPosition = OnRing(NeedleDegrees);
        }
    }

    // Centred on the skier's body where the main camera sees it.
    private void Place(PlayerController p)
    {
        if (rect == null || Camera.Main is not { } cam || p.playerObject == null) return;
        var size = Input.Current.ScreenSize;
        if (cam.WorldToScreenPoint(p.playerObject.Transform.Position + new Vector3(0f, 1f, 0f), size) is not { } at) return;
        var reference = ReferenceFrame.ScreenToReference(new Vector2(at.X, at.Y), size);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(reference.X, -reference.Y);
    }

    private static Vector2 OnRing(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(RADIUS * MathF.Sin(a), RADIUS * MathF.Cos(a));
    }
}
