using R3;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// A pressable rectangle. The event system raises <see cref="PointerDown"/> when a press starts
/// over it, <see cref="PointerUp"/> when that press ends wherever the pointer is, and then
/// <see cref="Click"/> when the press ended over this same button while it is interactable.
/// A press on a graphic inside the button (its label's image, an icon) goes to the button too.
/// While it is held down over it, the button shows it is pressed (<see cref="IsPressed"/>); while the
/// pointer is over it, that it would take a press (<see cref="IsHovered"/>).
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

    /// <summary>How much a button under the pointer grows, around its centre, so it shows it would take a press.</summary>
    public const float HoverScale = 1.04f;

    /// <summary>What the image colour of a button under the pointer is multiplied by (each channel at most 1).</summary>
    public const float HoverShade = 1.12f;

    private bool isHovered;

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

    /// <summary>True while the pointer is over this button, it is interactable and no other button's press is held; the renderer draws it lifted.</summary>
    public bool IsHovered
    {
        get => isHovered;
        internal set
        {
            if (isHovered == value) return;
            isHovered = value;
            Transform.Touch();
        }
    }

    /// <summary>The scale the button's look puts on everything drawn inside it: shrunk while pressed, a little larger under the pointer.</summary>
    public float LookScale => isPressed ? PressedScale : isHovered ? HoverScale : 1f;

    /// <summary>The button the keyboard's focus goes to first when its screen opens (<see cref="UiFocus"/>); the first such in reading order wins.</summary>
    [TemplateField]
    public bool DefaultFocus { get; set; }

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
