using System.Numerics;
using Velmora.Platform.Ui;

namespace Velmora.Desktop.Input;

/// <summary>
/// A screen's button pressed from a key or a pad button: the pointer goes down at the button's centre
/// when the key does and up there when the key is let go, so the button hears the same press, release and
/// click as from the mouse (its timing guard and its tap mark included) and the stage sees the same touch.
/// </summary>
internal sealed class ButtonPress
{
    private DeviceButton? key;
    private Vector2 at;
    private bool releasing;

    /// <summary>True while a key holds the pointer, and in the frame it lets go.</summary>
    public bool Active => key != null;

    /// <summary>Starts a press of <paramref name="button"/> held by <paramref name="by"/>; false while another key holds one, or the button cannot take it.</summary>
    public bool Start(DeviceButton by, Button? button, Vector2 screenSize)
    {
        if (key != null || button is not { IsActiveAndEnabled: true, IsInteractable: true }) return false;
        key = by;
        releasing = false;
        at = ReferenceFrame.ReferenceToScreen(UiFocus.CentreOf(button), screenSize);
        return true;
    }

    /// <summary>The key's level this frame: held keeps the pointer down; let go raises it there, once.</summary>
    public void Follow(DeviceButton button, bool held)
    {
        if (key != button) return;
        if (releasing) key = null;
        else if (!held) releasing = true;
    }

    /// <summary>Sets the pointer for this frame while a key holds it; false when the mouse has it.</summary>
    public bool Apply(Platform.Input.InputState input)
    {
        if (key == null) return false;
        input.PointerPosition = at;
        input.PointerHeld = !releasing;
        return true;
    }
}
