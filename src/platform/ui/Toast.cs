using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// A short message over every screen for a few seconds ("Photo saved: ..."): one at a time, a new one
/// replacing the last, then fading out. Its canvas is above the dialogs and below the video overlay,
/// and nothing on it takes a press. It counts real time, and stands still while the engine does.
/// The look is the template's: an object named <see cref="TextName"/> in it carries the text.
/// </summary>
public sealed class Toast(string template) : IFrameSystem
{
    public const string ObjectName = "toast";
    public const string TextName = "toast_text";
    public const float ShownSeconds = 2.5f;
    public const float FadeSeconds = 0.4f;

    /// <summary>Above the dialogs' orders, below the video overlay's, beside the save notice.</summary>
    public const int SortOrder = Sdk.AdOverlay.SortOrder - 999;

    private GameObject? root;
    private Text? label;
    private CanvasGroup? group;
    private float age;

    public FramePhase Phase => FramePhase.StartOfFrame;

    /// <summary>The text on screen now, or null while no message shows.</summary>
    public string? ShownText => root == null ? null : label?.Content;

    /// <summary>Shows <paramref name="text"/> now, in place of any message showing, for the whole of its time.</summary>
    public void Show(string text)
    {
        if (root == null || root.IsDestroyed) Build();
        label!.Content = text;
        age = 0f;
        if (group != null) group.Alpha = 1f;
    }

    public void Update(Engine engine)
    {
        if (root == null) return;
        age += engine.Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp((ShownSeconds + FadeSeconds - age) / FadeSeconds, 0f, 1f);
        if (age < ShownSeconds + FadeSeconds) return;
        root.Destroy();
        root = null;
        label = null;
        group = null;
    }

    private void Build()
    {
        root = Template.Instantiate(template);
        root.Name = ObjectName;
        root.KeepOnLoad();
        if (root.GetComponent<Canvas>() is { } canvas) canvas.SortOrder = SortOrder;
        group = root.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        label = root.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == TextName)
            ?? throw new InvalidOperationException($"the toast's template {template} has no text named \"{TextName}\"");
    }
}
