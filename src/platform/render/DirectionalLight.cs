using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>Sunlight shining along its object's forward axis, plus the ambient light that fills the shadows.</summary>
[TemplateComponent]
public sealed class DirectionalLight : Behaviour
{
    [TemplateField]
    public Color Color { get; set; } = Color.White;
    [TemplateField]
    public float Intensity { get; set; } = 1f;
    [TemplateField]
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);

    /// <summary>The light the host shades with: the first active, enabled one.</summary>
    public static DirectionalLight? Main => Engine.Current.FindObjectOfType<DirectionalLight>(static l => l.Enabled);
}
