using R3;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// A pressable rectangle. The event system raises <see cref="PointerDown"/> when a press starts
/// over it, <see cref="PointerUp"/> when that press ends wherever the pointer is, and then
/// <see cref="Click"/> when the press ended over this same button while it is interactable.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The subjects end with the object, in OnDestroyed.")]
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Subject<Unit> pointerDown = new();
    private readonly Subject<Unit> pointerUp = new();
    private readonly Subject<Unit> click = new();

    public bool Interactable { get; set; } = true;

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
