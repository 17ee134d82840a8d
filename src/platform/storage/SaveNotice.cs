using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Storage;

/// <summary>
/// The small strip that says progress cannot be saved, and why, while <see cref="SaveStatus"/>
/// reports a problem; it goes once a save succeeds. Its canvas is above every dialog and below the
/// rewarded video's overlay, and nothing on it takes a press, so the screens beneath play as before.
/// The host gives the text of each problem, in the player's language, and the template of the strip
/// (a canvas with a "save_notice_strip" holding the "save_notice_text").
/// </summary>
public sealed class SaveNotice(Func<SaveProblem, string> textOf, string template) : IFrameSystem
{
    public const string ObjectName = "save_notice";
    public const string TextName = "save_notice_text";

    /// <summary>Above the dialogs' orders, below the video overlay's.</summary>
    public const int SortOrder = OverlayOrder.SaveNotice;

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

    // The strip's look and its place for each shape of window come from the host's template.
    private GameObject Build()
    {
        var o = Template.Instantiate(template);
        o.GetComponent<Canvas>()!.SortOrder = SortOrder;
        o.KeepOnLoad();
        label = o.Transform.FindPath("save_notice_strip/" + TextName)?.GameObject.GetComponent<Text>()
            ?? throw new TemplateException(template, "save_notice_strip/" + TextName, "the notice's template has no text there");
        return o;
    }
}
