using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Something drawn in a UI rectangle. A raycast target catches presses over its rectangle, so what lies beneath does not get them.</summary>
public abstract class Graphic : Behaviour
{
    protected Graphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    [TemplateField]
    public bool RaycastTarget { get; set; }
}
