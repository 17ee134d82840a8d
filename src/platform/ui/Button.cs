using R3;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// A pressable rectangle. The event system raises <see cref="PointerDown"/> when a press starts
/// over it, <see cref="PointerUp"/> when that press ends wherever the pointer is, and then
/// <see cref="Click"/> when the press ended over this same button while it is interactable.
/// A press on a graphic inside the button (its label's image, an icon) goes to the button too.
/// While it is held down over it, the button shows it is pressed (<see cref="IsPressed"/>).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The subjects end with the object, in OnDestroyed.")]
[TemplateComponent]
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Subject<Unit> pointerDown = new();
    private readonly Subject<Unit> pointerUp = new();
    private readonly Subject<Unit> click = new();
    private bool isPressed;

    /// <summary>How much a pressed button's graphics shrink, around its centre.</summary>
    public const float PressedScale = 0.95f;

    /// <summary>What a pressed button's own image colour is multiplied by (alpha kept).</summary>
    public const float PressedShade = 0.85f;

    [TemplateField]
    public bool Interactable { get; set; } = true;

    /// <summary>Catches presses over its rectangle even with no image of its own.</summary>
    [TemplateField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True while a press that began on this button is held over it and it is interactable; the renderer draws it pressed.</summary>
    public bool IsPressed
    {
        get => isPressed;
        internal set
        {
            if (isPressed == value) return;
            isPressed = value;
            // The pressed look shrinks everything drawn inside the button, its label's glyphs too.
            Transform.Touch();
        }
    }


    public Observable<Unit> PointerDown => pointerDown;
    public Observable<Unit> PointerUp => pointerUp;
    public Observable<Unit> Click => click;

    /// <summary>Interactable, and no canvas group above it locks it.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.Flags(Transform).Interactable;

    void IPointerDownHandler.OnPointerDown() => pointerDown.OnNext(Unit.Default);
    void IPointerUpHandler.OnPointerUp() => pointerUp.OnNext(Unit.Default);
    void IPointerClickHandler.OnPointerClick() => click.OnNext(Unit.Default);

    protected internal override void OnDestroyed()
    {
        pointerDown.OnCompleted();
        pointerUp.OnCompleted();
        click.OnCompleted();
        pointerDown.Dispose();
        pointerUp.Dispose();
        click.Dispose();
    }
}
