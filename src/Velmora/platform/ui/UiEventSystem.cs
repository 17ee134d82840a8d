using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Ui;

/// <summary>
/// Turns the UI pointer into button events, before the frame hooks. A press goes to the topmost
/// active button under the pointer; its release goes to that same button wherever the pointer is;
/// a click follows the release when the pointer is still over that button and it is interactable.
/// The stage-only finger (Space) is not a UI pointer and never reaches buttons.
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private Button? pressed;

    /// <summary>The button the current press began on, if it still exists.</summary>
    public Button? Pressed => Component.Alive(pressed) ? pressed : null;

    public FramePhase Phase => FramePhase.PointerEvents;

    /// <summary>The engine's event system, installed now if it has none.</summary>
    public static UiEventSystem Install(Engine engine)
    {
        if (engine.GetSystem<UiEventSystem>() is { } installed) return installed;
        var system = new UiEventSystem();
        engine.AddSystem(system);
        return system;
    }

    public void Update(Engine engine)
    {
        var pointer = engine.Input.Pointer;
        if (!pointer.Down && !pointer.Up) return;
        var at = ReferenceFrame.ScreenToReference(pointer.Position, engine.Input.ScreenSize);
        // A press and release within one frame: deliver both, press first.
        if (pointer.Down) Press(engine, at);
        if (pointer.Up) Release(engine, at);
    }

    private void Press(Engine engine, Vector2 at)
    {
        pressed = HitTest(engine, at);
        if (pressed != null) Deliver<IPointerDownHandler>(pressed, static h => h.OnPointerDown());
    }

    private void Release(Engine engine, Vector2 at)
    {
        var button = Pressed;
        pressed = null;
        if (button == null) return;
        Deliver<IPointerUpHandler>(button, static h => h.OnPointerUp());
        if (!Component.Alive(button) || !button.IsActiveAndEnabled || !button.IsInteractable) return;
        if (HitTest(engine, at) == button) Deliver<IPointerClickHandler>(button, static h => h.OnPointerClick());
    }

    /// <summary>The topmost active, enabled button whose rectangle holds <paramref name="at"/> (reference frame), or null.</summary>
    public static Button? HitTest(Engine engine, Vector2 at)
    {
        var canvases = UiTree.ScreenCanvases(engine);
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            Button? top = null;
            UiTree.Walk(canvases[c], obj =>
            {
                var b = obj.GetComponent<Button>();
                if (b == null || b.IsDestroyed || !b.Enabled) return;
                if (obj.GetComponent<RectTransform>() is not { } rect || !rect.Rect.Contains(at)) return;
                if (!CanvasGroup.Flags(obj.Transform).BlocksRaycasts) return;
                top = b; // later in the walk is drawn on top
            });
            if (top != null) return top;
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
