using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.UI;

/// <summary>
/// The base of every button component of the game: finds the UI button on its object when created,
/// and shrinks the button slightly while a press on it is held, so the player sees it is pressed.
/// </summary>
public abstract class ButtonBase : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PRESSED_SCALE = 0.94f;

    public Button? button;

    private Vector3 restScale;
    private bool pressed;

    /// <summary>Subclasses run this first, so <see cref="button"/> is set before they attach their gesture.</summary>
    protected internal override void OnCreate() => button = GetComponent<Button>();

    void IPointerDownHandler.OnPointerDown()
    {
        if (pressed) return;
        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PRESSED_SCALE;
    }

    void IPointerUpHandler.OnPointerUp()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
    }
}
