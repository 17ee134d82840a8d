using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// Fills its rectangle with a sprite (a PNG resource, tinted by <see cref="Color"/>) or, with no sprite, a plain colour.
/// A raycast target by default, so a panel stops presses reaching what lies beneath it.
/// </summary>
[TemplateComponent]
public sealed class Image() : Graphic(raycastTarget: true)
{
    /// <summary>Resource path of the sprite without extension ("Images/button_positive"), or null for a plain panel.</summary>
    [TemplateField]
    public string? Sprite { get; set; }
    [TemplateField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    [TemplateField]
    public bool PreserveAspect { get; set; }
}
