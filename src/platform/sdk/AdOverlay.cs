using System.Numerics;
using R3;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Sdk;

/// <summary>
/// The full-screen canvas of a rewarded video: above every other canvas, it takes every press
/// while it is up. It shows "Rewarded video", a countdown, a progress bar and the close button
/// "ad_close", which works at any time.
/// </summary>
public sealed class AdOverlay : IDisposable
{
    public const string ObjectName = "ad_overlay";
    public const string CloseName = "ad_close";
    public const string CountdownName = "ad_countdown";
    public const string Title = "Rewarded video";

    /// <summary>The overlay's own sounds: a tick each second of the countdown, a chime when the reward is earned. They play while the game is held.</summary>
    public const string TickSound = "Sounds/ad_tick", RewardSound = "Sounds/ad_reward";

    /// <summary>Above any sort order a layout uses.</summary>
    public const int SortOrder = OverlayOrder.Video;

    private const float BarWidth = 760f;

    private readonly double shownAt;
    private readonly float length;
    private readonly Text countdown;
    private readonly RectTransform bar;
    private readonly IDisposable closeSubscription;
    private string shownText = "";

    internal AdOverlay(string adUnitId, float videoSeconds, double now, Action<AdOverlay> onClose, Action<AdOverlay> onClick)
    {
        AdUnitId = adUnitId;
        length = videoSeconds;
        shownAt = now;
        onCloseCallback = onClose;
        onClickCallback = onClick;

        Root = new GameObject(ObjectName);
        var canvas = Root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // Nothing beneath gets the pointer, the stage pointer or Space while the video is up.
        canvas.Modal = true;
        Root.KeepOnLoad();
        var dim = Stretch("ad_screen", Root, Vector2.Zero, Vector2.One);
        dim.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.12f, 0.96f);

        var video = Box("ad_video", Root, 0, 0, 0, 0);
        videoRect = video.GetComponent<RectTransform>()!;
        video.AddComponent<Image>().Color = new Color(0.16f, 0.45f, 0.85f);
        // Tapping the video itself is the advertiser's click.
        var videoButton = video.AddComponent<Button>();
        var title = Box("ad_title", video, 0, 200, 860, 140);
        title.AddComponent<Text>().Set(Title, 92f, Color.White, bold: true);
        var sub = Box("ad_subtitle", video, 0, 40, 860, 100);
        sub.AddComponent<Text>().Set("Velmora", 64f, new Color(1f, 1f, 1f, 0.8f), bold: false);

        var track = Box("ad_bar_track", video, 0, -220, BarWidth, 36);
        track.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        var fill = new GameObject("ad_bar");
        fill.Transform.SetParent(track.Transform, keepWorld: false);
        bar = fill.AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(0f, 1f);
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.SizeDelta = new Vector2(0f, 0f);
        fill.AddComponent<Image>().Color = new Color(1f, 0.84f, 0.2f);

        var count = Box(CountdownName, Root, 0, 0, 900, 120);
        countdownRect = count.GetComponent<RectTransform>()!;
        countdown = count.AddComponent<Text>();
        countdown.Set("", 76f, Color.White, bold: true);

        // Top left: a double tap on it lands, once the video has gone, where the game's screens keep no button.
        var close = Box(CloseName, Root, 0, 0, 160, 160);
        closeRect = close.GetComponent<RectTransform>()!;
        close.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.92f);
        var closeButton = close.AddComponent<Button>();
        // The keyboard's focus starts on the close button, never on the advertiser's video.
        closeButton.DefaultFocus = true;
        var x = Box("ad_close_label", close, 0, 0, 160, 160);
        x.AddComponent<Text>().Set("X", 90f, new Color(0.1f, 0.12f, 0.18f), bold: true);
        closeSubscription = Disposable.Combine(
            closeButton.Click.Subscribe(this, static (_, self) => self.onCloseCallback(self)),
            videoButton.Click.Subscribe(this, static (_, self) => self.onClickCallback(self)));
        Place();
        Tick(now);
    }

    private readonly RectTransform videoRect, countdownRect, closeRect;
    private bool? placedLandscape;

    // The video square on a tall window, a wide picture on a wide one; the close button in the top-left corner of either.
    private void Place()
    {
        var landscape = ReferenceFrame.IsLandscape;
        if (placedLandscape == landscape) return;
        placedLandscape = landscape;
        (videoRect.AnchoredPosition, videoRect.SizeDelta) = landscape ? (new Vector2(0, 60), new Vector2(1120, 630)) : (new Vector2(0, 120), new Vector2(900, 900));
        countdownRect.AnchoredPosition = landscape ? new Vector2(0, -400) : new Vector2(0, -480);
        closeRect.AnchoredPosition = landscape ? new Vector2(-860, 440) : new Vector2(-400, 820);
    }

    private readonly Action<AdOverlay> onCloseCallback;
    private readonly Action<AdOverlay> onClickCallback;

    public string AdUnitId { get; }
    public GameObject Root { get; }

    /// <summary>Seconds of the video left to watch; 0 once the reward is earned.</summary>
    public double SecondsLeft { get; private set; }

    /// <summary>Seconds watched so far.</summary>
    public double WatchedSeconds { get; private set; }

    /// <summary>True once the countdown has run out: a close now pays.</summary>
    public bool RewardEarned => SecondsLeft <= 0;

    /// <summary>Moves the countdown to <paramref name="now"/> (real seconds); true once it has run out.</summary>
    internal bool Tick(double now)
    {
        Place();
        WatchedSeconds = Math.Max(0, now - shownAt);
        SecondsLeft = Math.Max(0, length - WatchedSeconds);
        var text = LocalAdNetwork.CountdownText(SecondsLeft);
        // Rewritten only when the shown second changes: an idle overlay makes no garbage.
        if (!ReferenceEquals(text, shownText) && text != shownText)
        {
            // The first text is the one the video opens with; each change after it is a second gone, or the reward.
            if (shownText.Length > 0)
                AudioSystem.Of(Root.Engine).PlayOneShot(RewardEarned ? RewardSound : TickSound, RewardEarned ? 1f : 0.7f, layer: AudioLayer.Overlay);
            shownText = text;
            countdown.Content = text;
        }
        var done = length <= 0 ? 1f : (float)Math.Clamp(WatchedSeconds / length, 0, 1);
        bar.SizeDelta = new Vector2(BarWidth * done, 0f);
        return RewardEarned;
    }

    public void Dispose()
    {
        closeSubscription.Dispose();
        Root.Destroy();
    }

    private static GameObject Stretch(string name, GameObject parent, Vector2 min, Vector2 max)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = Vector2.Zero;
        return o;
    }

    // A fixed-size box centred at (x, y) from its parent's centre, y up.
    private static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }
}

internal static class OverlayText
{
    public static void Set(this Text text, string content, float size, Color color, bool bold)
    {
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
    }
}
