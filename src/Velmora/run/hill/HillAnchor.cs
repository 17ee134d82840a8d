using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Stands its object on the stage's hill when created: its y becomes the surface height at its z
/// plus <see cref="Lift"/>, so a stage's volumes and characters follow its hill's shape.
/// </summary>
[TemplateComponent]
public sealed class HillAnchor : Behaviour
{
    [TemplateField] public float Lift { get; set; }

    /// <summary>Measure from the landing hill even under the in-run (for things beside the jump).</summary>
    [TemplateField] public bool Landing { get; set; }

    /// <summary>The object's z counts from the top of the in-run instead of from the stage's origin.</summary>
    [TemplateField] public bool FromTop { get; set; }

    protected override void OnCreate()
    {
        var hill = SkiHill.Current;
        if (hill == null) return;
        var p = Transform.Position;
        if (FromTop) p.Z += hill.Transform.Position.Z + hill.Profile.Top.X;
        var y = Landing ? hill.LandingHeightAt(p.Z) : hill.HeightAt(p.Z);
        Transform.Position = p with { Y = y + Lift };
    }
}
