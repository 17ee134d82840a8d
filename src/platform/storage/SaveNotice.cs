using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Storage;

/// <summary>
/// The small strip that says progress cannot be saved, and why, while <see cref="SaveStatus"/>
/// reports a problem; it goes once a save succeeds. Its canvas is above every dialog and below the
/// rewarded video's overlay, and nothing on it takes a press, so the screens beneath play as before.
/// The host gives the text of each problem, in the player's language.
/// </summary>
public sealed class SaveNotice(Func<SaveProblem, string> textOf) : IFrameSystem
{
    public const string ObjectName = "save_notice";
    public const string TextName = "save_notice_text";

    /// <summary>Above the dialogs' orders, below the video overlay's.</summary>
    public const int SortOrder = Sdk.AdOverlay.SortOrder - 1000;

    private GameObject? root;
    private Text? label;
    private SaveProblem shown;

    public FramePhase Phase => FramePhase.StartOfFrame;

    /// <summary>The problem on screen now, or None.</summary>
    public SaveProblem Shown => shown;

    /// <summary>The text on screen now, or null while the notice is hidden.</summary>
    public string? ShownText => root == null ? null : label?.Content;

    public void Update(Engine engine)
    {
        var problem = SaveStatus.Problem;
        if (problem == shown) return;
        shown = problem;
        if (problem == SaveProblem.None)
        {
            root?.Destroy();
            root = null;
            label = null;
            return;
        }
        root ??= Build();
        label!.Content = textOf(problem);
    }

    private GameObject Build()
    {
        var o = new GameObject(ObjectName);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        o.KeepOnLoad();
        var strip = new GameObject("save_notice_strip");
        strip.Transform.SetParent(o.Transform, keepWorld: false);
        var r = strip.AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0.5f, 1f);
        r.AnchorMax = new Vector2(0.5f, 1f);
        r.AnchoredPosition = new Vector2(0f, -345f);
        r.SizeDelta = new Vector2(960f, 96f);
        var back = strip.AddComponent<Image>();
        back.Color = new Color(0.55f, 0.12f, 0.1f, 0.88f);
        back.RaycastTarget = false;
        var t = new GameObject(TextName);
        t.Transform.SetParent(strip.Transform, keepWorld: false);
        var tr = t.AddComponent<RectTransform>();
        tr.AnchorMin = Vector2.Zero;
        tr.AnchorMax = Vector2.One;
        tr.SizeDelta = new Vector2(-40f, -16f);
        label = t.AddComponent<Text>();
        label.FontSize = 42f;
        // Longer translations shrink to fit the strip rather than overflow it.
        label.BestFit = true;
        label.MaxSize = 42f;
        label.MinSize = 22f;
        label.Color = Color.White;
        label.Bold = true;
        label.RaycastTarget = false;
        return o;
    }
}
