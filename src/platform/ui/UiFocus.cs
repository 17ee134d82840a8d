using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Platform.Ui;

/// <summary>A step of the keyboard's focus: to the next or previous button in reading order, or to the nearest one a way.</summary>
public enum FocusMove { Next, Previous, Up, Down, Left, Right }

/// <summary>
/// The button the keyboard and the pad act on. It lives on the topmost screen that has buttons to
/// press (the topmost canvas as drawn, inside the topmost modal one while one is up), and goes to
/// that screen's default button (<see cref="Button.DefaultFocus"/>, else the first in reading order)
/// whenever the focused one leaves it: a dialog opening over it, the button hidden or locked. The ring
/// that shows it is the host's to show (<see cref="RingVisible"/>): after a key moved it, not after a click.
/// The screens are looked at only when asked (<see cref="Refresh"/>, a move), so a game played with
/// the mouse pays nothing for it.
/// </summary>
public sealed class UiFocus
{
    private static readonly Comparison<Button> ByTop = static (a, b) => CentreOf(a).Y.CompareTo(CentreOf(b).Y);
    private static readonly IComparer<Button> ByLeft = Comparer<Button>.Create(static (a, b) => CentreOf(a).X.CompareTo(CentreOf(b).X));

    private readonly List<Canvas> canvases = [];
    private readonly List<Button> buttons = [];
    private RenderRegistry? registry;
    private Canvas? scope;
    private Button? focused;

    /// <summary>The focused button as of the last look at the screens (<see cref="Refresh"/>), or null where no screen had one to press.</summary>
    public Button? Focused => Component.Alive(focused) ? focused : null;

    /// <summary>Whether the ring around <see cref="Focused"/> is drawn; a move shows it.</summary>
    public bool RingVisible { get; set; }

    /// <summary>Looks at the screens again: the focus stays where it is while its button can still be pressed there, else goes to the default.</summary>
    public Button? Refresh(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var top = Collect(engine, buttons);
        if (top != scope || focused == null || !buttons.Contains(focused))
        {
            scope = top;
            focused = DefaultOf(buttons);
        }
        return Focused;
    }

    /// <summary>Moves the focus a step and shows the ring; false where there was nowhere to go.</summary>
    public bool Move(Engine engine, FocusMove move)
    {
        Refresh(engine);
        RingVisible = focused != null;
        if (focused == null) return false;
        var next = move switch
        {
            FocusMove.Next => Neighbour(+1),
            FocusMove.Previous => Neighbour(-1),
            _ => Nearest(focused, buttons, Way(move)),
        };
        if (next == null) return false;
        focused = next;
        return true;
    }

    /// <summary>Puts the focus on <paramref name="button"/> when it can take it (a click landed there).</summary>
    public void Focus(Engine engine, Button button)
    {
        Refresh(engine);
        if (buttons.Contains(button)) focused = button;
    }

    /// <summary>The buttons the focus can reach now, in reading order.</summary>
    public IReadOnlyList<Button> Reachable(Engine engine)
    {
        Refresh(engine);
        return buttons;
    }

    // Tab wraps round the screen's buttons.
    private Button? Neighbour(int by)
    {
        var at = buttons.IndexOf(focused!);
        return buttons.Count < 2 ? null : buttons[(at + by + buttons.Count) % buttons.Count];
    }

    private static Vector2 Way(FocusMove move) => move switch
    {
        FocusMove.Up => new Vector2(0f, -1f),
        FocusMove.Down => new Vector2(0f, 1f),
        FocusMove.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>
    /// The button nearest to <paramref name="from"/> that way (<paramref name="way"/> a unit axis, y down): of those whose
    /// centre lies ahead by more than half of <paramref name="from"/>'s size that way, the one with the least distance
    /// ahead plus twice its distance aside; null when none lies ahead.
    /// </summary>
    public static Button? Nearest(Button from, IReadOnlyList<Button> among, Vector2 way)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(among);
        var origin = CentreOf(from);
        var rect = RectOf(from);
        // A button a little out of line (a card set higher than its neighbour) is beside, not ahead.
        var reach = MathF.Abs(Vector2.Dot(new Vector2(rect.Width, rect.Height), way)) * 0.5f;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in among)
        {
            if (b == from) continue;
            var d = CentreOf(b) - origin;
            var ahead = Vector2.Dot(d, way);
            if (ahead <= reach) continue;
            var aside = MathF.Abs(Vector2.Dot(d, new Vector2(way.Y, -way.X)));
            var score = ahead + 2f * aside;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    /// <summary>
    /// Puts <paramref name="list"/> in reading order: rows from the top, a button joining the row above when
    /// its centre lies within half that row's first button's height of it, and each row from the left.
    /// </summary>
    public static void SortReadingOrder(List<Button> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Sort(ByTop);
        var rowStart = 0;
        for (var i = 1; i <= list.Count; i++)
        {
            if (i < list.Count && MathF.Abs(CentreOf(list[i]).Y - CentreOf(list[rowStart]).Y) <= RectOf(list[rowStart]).Height * 0.5f) continue;
            list.Sort(rowStart, i - rowStart, ByLeft);
            rowStart = i;
        }
    }

    /// <summary>The centre of a button's rectangle in the reference frame (y down), where a press on it lands.</summary>
    public static Vector2 CentreOf(Button button) => RectOf(button).Center;

    private static UiRect RectOf(Button button) => button.GameObject.GetComponent<RectTransform>()!.Rect;

    private static Button? DefaultOf(List<Button> list)
    {
        foreach (var b in list)
            if (b.DefaultFocus) return b;
        return list.Count > 0 ? list[0] : null;
    }

    // The buttons of the topmost canvas that has any, in reading order; returns that canvas.
    private Canvas? Collect(Engine engine, List<Button> into)
    {
        registry ??= RenderRegistry.Install(engine);
        registry.ScreenCanvases(canvases);
        Canvas? modal = null;
        for (var c = canvases.Count - 1; c >= 0 && modal == null; c--)
            if (canvases[c].Modal) modal = canvases[c];
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (modal != null && !Inside(canvas.Transform, modal.Transform)) continue;
            into.Clear();
            Gather(canvas.GameObject, canvas, into);
            if (into.Count == 0) continue;
            SortReadingOrder(into);
            return canvas;
        }
        into.Clear();
        return null;
    }

    private static bool Inside(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    // What a press could reach: active, enabled, interactable, not behind a canvas group that lets presses through, with a rectangle to land on.
    private static void Gather(GameObject obj, Canvas canvas, List<Button> into)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return;
        if (obj.GetComponent<Button>() is { Enabled: true, RaycastTarget: true } b && b.IsInteractable
            && CanvasGroup.Flags(obj.Transform).BlocksRaycasts && obj.GetComponent<RectTransform>() is { Rect: { Width: > 0f, Height: > 0f } })
            into.Add(b);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i].GameObject, canvas, into);
    }
}
