using Velmora.Dialogs;
using Velmora.Platform.Core;
using Velmora.Util;

namespace Velmora.Manager;

/// <summary>
/// Creates the dialogs from their templates, tracks them by id and removes them. The current
/// dialog is the one in the last occupied slot: normally the one shown last.
/// </summary>
[TemplateComponent]
public sealed class DialogManager : Singleton<DialogManager>
{
    public const string PATH_FORMAT = "Prefabs/Dialogs/{0}";

    /// <summary>
    /// A dialog's buttons take no press that began sooner than this after it opened, in real seconds: a
    /// tap meant for what was on the screen a moment before (the slope, a button now covered) is not theirs.
    /// </summary>
    public const float PRESS_GUARD_SECONDS = 0.4f;

    private static readonly System.Text.CompositeFormat PathFormat = System.Text.CompositeFormat.Parse(PATH_FORMAT);

    private readonly SlotMap<DialogId, GameObject> dialogs = new();
    private readonly Dictionary<DialogId, double> openedAt = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        GameObject.KeepOnLoad();
    }

    protected override void OnDestroyed() => Clear();

    /// <summary>The open dialog for the id, created from its template when there is none.</summary>
    public GameObject Show(DialogId dialogId) => GetDialog(dialogId) ?? CreateDialog(dialogId);

    public void Hide(DialogId dialogId)
    {
        // An entry whose object was destroyed behind the manager's back is dropped as well.
        if (dialogs.ContainsKey(dialogId)) DestroyDialog(dialogId);
    }

    public void Hide(GameObject dialog)
    {
        foreach (var (id, obj) in dialogs.Entries())
        {
            if (!ReferenceEquals(obj, dialog)) continue;
            dialogs.Remove(id);
            obj.Destroy();
            return;
        }
    }

    /// <summary>The registered dialog for the id, or null (also when its object is gone).</summary>
    public GameObject? GetDialog(DialogId dialogId) =>
        dialogs.TryGetValue(dialogId, out var obj) && GameObject.Alive(obj) ? obj : null;

    public GameObject CreateDialog(DialogId dialogId)
    {
        var copy = Template.Instantiate(TemplatePath(dialogId));
        // A stale entry (its object destroyed without Hide) gives way to the new dialog.
        dialogs.Remove(dialogId);
        dialogs.Add(dialogId, copy);
        openedAt[dialogId] = Engine.Time.RealTime;
        return copy;
    }

    /// <summary>
    /// Reads and checks the dialog's template now, so that its first <see cref="Show"/> builds without
    /// parsing it in a frame that must not stall. A template that cannot be read is left for Show to report.
    /// </summary>
    public static void Preload(DialogId dialogId)
    {
        try { Template.Validate(TemplatePath(dialogId)); }
        catch (Exception e) when (e is TemplateException or ResourceException) { }
    }

    private static string TemplatePath(DialogId dialogId) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, PathFormat, dialogId.ToString());

    public void DestroyDialog(DialogId dialogId)
    {
        if (!dialogs.TryGetValue(dialogId, out var obj)) return;
        dialogs.Remove(dialogId);
        obj.Destroy();
    }

    public int GetDialogCount() => dialogs.Count;

    /// <summary>
    /// Whether the guard of <paramref name="dialog"/> lets through a press that began at <paramref name="pressRealTime"/>: not
    /// within <see cref="PRESS_GUARD_SECONDS"/> of its opening (a millisecond's leeway for the press time's float). An object
    /// that is no open dialog has no guard.
    /// </summary>
    public bool TakesPressAt(GameObject? dialog, double pressRealTime)
    {
        foreach (var (id, obj) in dialogs.Entries())
            if (ReferenceEquals(obj, dialog)) return !openedAt.TryGetValue(id, out var opened) || pressRealTime >= opened + PRESS_GUARD_SECONDS - 1e-3;
        return true;
    }

    /// <summary>The open dialogs' ids in slot order: from the bottom to the current one.</summary>
    public IReadOnlyList<DialogId> GetOpenDialogIds() => [.. dialogs.Entries().Select(e => e.Key)];

    public GameObject? GetCurrentDialog() =>
        dialogs.TryGetLast(out _, out var obj) && GameObject.Alive(obj) ? obj : null;

    /// <summary>The id in the last occupied slot; callers check <see cref="GetDialogCount"/> first.</summary>
    public DialogId GetCurrentDialogId() =>
        dialogs.TryGetLast(out var id, out _) ? id : throw new InvalidOperationException("no dialog is open");

    public bool isCurrentDialog(GameObject? dialog) =>
        dialog != null && dialogs.TryGetLast(out _, out var obj) && GameObject.Alive(obj) && ReferenceEquals(obj, dialog);

    public bool isCurrentDialogId(DialogId dialogId) => dialogs.Count > 0 && GetCurrentDialogId() == dialogId;

    /// <summary>Destroys every registered dialog in slot order and forgets all slots.</summary>
    public void Clear()
    {
        foreach (var (_, obj) in dialogs.Entries()) obj.Destroy();
        dialogs.Clear();
        openedAt.Clear();
    }
}
