using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// A small note that shows for a moment and fades (a key's effect the screen does not otherwise show,
/// such as muting), above everything, the menu included, taking no press. It counts real seconds
/// given by its host, so it goes on time while the game stands still under the menu. The host gives
/// its template: a canvas with a "toast_pill" holding the "toast_text", placed for each shape of window.
/// </summary>
public sealed class Toast(string template)
{
    public const string ObjectName = "toast";
    public const string TextName = "toast_text";

    public const int SortOrder = OverlayOrder.Toast;

    /// <summary>Seconds a note shows, its fade at the end included.</summary>
    public const float ShowSeconds = 1.6f;

    public const float FadeSeconds = 0.3f;

    private GameObject? root;
    private CanvasGroup? group;
    private Text? label;
    private float left;

    /// <summary>The text on screen now, or null while no note shows.</summary>
    public string? ShownText => left > 0f ? label?.Content : null;

    /// <summary>Shows <paramref name="text"/> from now, over any note still showing.</summary>
    public void Show(string text)
    {
        if (root is not { IsDestroyed: false }) Build();
        label!.Content = text;
        root!.SetActive(true);
        group!.Alpha = 1f;
        left = ShowSeconds;
    }

    /// <summary>Advances the note by <paramref name="seconds"/> of real time: it fades at its end, then hides.</summary>
    public void Step(float seconds)
    {
        if (left <= 0f || root is not { IsDestroyed: false }) return;
        left = MathF.Max(0f, left - seconds);
        group!.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        if (left == 0f) root.SetActive(false);
    }

    private void Build()
    {
        root = Template.Instantiate(template);
        root.GetComponent<Canvas>()!.SortOrder = SortOrder;
        group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        root.KeepOnLoad();
        label = root.Transform.FindPath("toast_pill/" + TextName)?.GameObject.GetComponent<Text>()
            ?? throw new TemplateException(template, "toast_pill/" + TextName, "the note's template has no text there");
    }
}
