using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Render;

namespace Velmora.Platform.Ui;

/// <summary>
/// Turns the UI pointer into button events, before the frame hooks. A press goes to the topmost
/// raycast target under the pointer (an image, a button; texts let it through) and from there to
/// the nearest button at or above that target; a target with no button above it swallows the
/// press. The release goes to the pressed button wherever the pointer is; a click follows when
/// the pointer is still over that button and it is interactable.
/// The stage-only finger (Space) is not a UI pointer and never reaches buttons. The game's own
/// UI does not consume the stage pointer: the game's buttons mark their taps themselves.
/// While an active modal canvas is up, only the topmost one (and canvases nested in it) gets the
/// pointer, and the stage pointer, Space and the fingers are cleared from the engine's input
/// for the rest of the frame (see <see cref="StageInputGate"/>).
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly StageInputGate stageGate = new();
    private RenderRegistry? registry;
    private Canvas? modal;
    private Button? pressed;

    private Button? hovered;

    /// <summary>The button the current press began on, if it still exists.</summary>
    public Button? Pressed => Component.Alive(pressed) ? pressed : null;

    /// <summary>The interactable button under the pointer (the pressed one, while a press is held), if any.</summary>
    public Button? Hovered => Component.Alive(hovered) ? hovered : null;

    /// <summary>
    /// True when this frame's press landed on a UI raycast target, or was taken by a modal overlay.
    /// Set in the pointer-events phase, so frame hooks read it in the same frame.
    /// </summary>
    public bool PressOnUi { get; private set; }

    /// <summary>True when an active modal canvas held the input this frame.</summary>
    public bool ModalActive => modal != null;

    public FramePhase Phase => FramePhase.PointerEvents;

    /// <summary>The engine's event system, installed now if it has none.</summary>
    public static UiEventSystem Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static _ => new UiEventSystem());
    }

    public void Update(Engine engine) => Deliver(engine, engine.Input);

    /// <summary>
    /// Delivers <paramref name="input"/> to the canvases of <paramref name="engine"/>. The engine's own event
    /// system does this every frame with the frame's input; a host's overlay that must take clicks while the
    /// engine stands still keeps an event system of its own and calls this with its own input.
    /// </summary>
    public void Deliver(Engine engine, InputSnapshot input)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        PressOnUi = false;
        Refresh(engine);
        stageGate.Apply(input, modal != null);
        var pointer = input.Pointer;
        var at = ReferenceFrame.ScreenToReference(pointer.Position, input.ScreenSize);
        // A press and release within one frame: deliver both, press first.
        if (pointer.Down) Press(at);
        if (pointer.Up) Release(at);
        if (modal == null && (pointer.Down || pointer.Up))
        {
            // A handler may have opened an overlay: the game must not see the rest of this frame's stage input.
            Refresh(engine);
            if (modal != null) stageGate.Engage(input);
        }
        ShowPressed(pointer.Held && !pointer.Up, at);
        ShowHovered(at);
    }

    // While a press is held only the pressed button may look taken; otherwise the one under the pointer.
    private void ShowHovered(Vector2 at)
    {
        var over = HitTarget(at, out _);
        if (over != null && (!over.IsActiveAndEnabled || !over.IsInteractable || (Pressed is { } held && held != over))) over = null;
        if (over == hovered) return;
        if (Component.Alive(hovered)) hovered.IsHovered = false;
        hovered = over;
        if (over != null) over.IsHovered = true;
    }

    private void Press(Vector2 at)
    {
        pressed = HitTarget(at, out var onUi);
        PressOnUi = onUi || modal != null;
        if (pressed != null) Deliver<IPointerDownHandler>(pressed, static h => h.OnPointerDown());
    }

    private void Release(Vector2 at)
    {
        var button = Pressed;
        pressed = null;
        if (button == null) return;
        button.IsPressed = false;
        Deliver<IPointerUpHandler>(button, static h => h.OnPointerUp());
        if (!Component.Alive(button) || !button.IsActiveAndEnabled || !button.IsInteractable) return;
        if (HitTarget(at, out _) == button) Deliver<IPointerClickHandler>(button, static h => h.OnPointerClick());
    }

    private void ShowPressed(bool held, Vector2 at)
    {
        if (pressed == null) return;
        var b = pressed;
        if (!Component.Alive(b)) { pressed = null; return; }
        b.IsPressed = held && b.IsActiveAndEnabled && b.IsInteractable
            && b.GameObject.GetComponent<RectTransform>() is { } rect && rect.Rect.Contains(at);
    }

    // The canvases bottom first, as they are drawn, and the topmost active modal one.
    private void Refresh(Engine engine)
    {
        registry ??= RenderRegistry.Install(engine);
        registry.ScreenCanvases(canvases);
        modal = null;
        for (var c = canvases.Count - 1; c >= 0 && modal == null; c--)
            if (canvases[c].Modal) modal = canvases[c];
    }

    /// <summary>The button that a press at <paramref name="at"/> (reference frame) would go to, or null.</summary>
    public Button? HitTest(Engine engine, Vector2 at)
    {
        Refresh(engine);
        return HitTarget(at, out _);
    }

    private Button? HitTarget(Vector2 at, out bool onTarget)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (modal != null && !InsideModal(canvas)) continue;
            var target = TopTarget(canvas.GameObject, canvas, at);
            if (target == null) continue;
            onTarget = true;
            return ButtonAtOrAbove(target, canvas);
        }
        onTarget = false;
        return null;
    }

    private bool InsideModal(Canvas canvas)
    {
        for (var t = canvas.Transform; t != null; t = t.Parent)
            if (t == modal!.Transform) return true;
        return false;
    }

    // Later in the draw order is on top: children after their parent, later siblings after earlier ones.
    private static GameObject? TopTarget(GameObject obj, Canvas canvas, Vector2 at)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        if (obj != canvas.GameObject && obj.GetComponent<Canvas>() is { IsDestroyed: false }) return null;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (TopTarget(children[i].GameObject, canvas, at) is { } hit) return hit;
        return IsTargetAt(obj, at) ? obj : null;
    }

    private static bool IsTargetAt(GameObject obj, Vector2 at)
    {
        var catches = false;
        RectTransform? rect = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rect = r;
            else if (c is Graphic { Enabled: true, RaycastTarget: true } or Button { Enabled: true, RaycastTarget: true }) catches = true;
        }
        return catches && rect != null && rect.Rect.Contains(at) && CanvasGroup.Flags(obj.Transform).BlocksRaycasts;
    }

    private static Button? ButtonAtOrAbove(GameObject target, Canvas canvas)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { Enabled: true } b) return b;
            if (t == canvas.Transform) break;
        }
        return null;
    }

    private static void Deliver<T>(Button button, Action<T> call) where T : class
    {
        // Handlers may add or remove components; deliver to those present now.
        var components = button.GameObject.Components.ToArray();
        foreach (var c in components)
        {
            if (c.IsDestroyed || c is not T handler) continue;
            if (c is Behaviour { Enabled: false }) continue;
            call(handler);
        }
    }
}
