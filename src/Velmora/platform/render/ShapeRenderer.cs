using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>The primitive a <see cref="ShapeRenderer"/> draws, in its object's local space before scaling.</summary>
public enum ShapeKind
{
    /// <summary>A cube of side 1 centred on the object.</summary>
    Box,
    /// <summary>A sphere of diameter 1 centred on the object.</summary>
    Sphere,
    /// <summary>An upright cylinder of diameter 1 and height 1 centred on the object.</summary>
    Cylinder,
    /// <summary>A flat 1 × 1 square in the local XZ plane, facing up.</summary>
    Plane,
}

/// <summary>Draws one lit primitive at its object's transform, in a colour and optionally with a texture.</summary>
public sealed class ShapeRenderer : Behaviour
{
    [TemplateField]
    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    [TemplateField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Resource path of a PNG laid over the shape and tinted by <see cref="Color"/>; null for a plain colour.</summary>
    [TemplateField]
    public string? Texture { get; set; }

    /// <summary>How often the texture repeats across each face.</summary>
    [TemplateField]
    public float TextureTiling { get; set; } = 1f;
}
