using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Run;

/// <summary>
/// The best-distance marker: the run controller sets its z to the stored best; this lays its line
/// on the hill's surface there and writes the metres beside it. Below the lip there is nothing to
/// mark, so it stays hidden.
/// </summary>
[TemplateComponent]
public sealed class BestDistanceMarker : Behaviour
{
    [TemplateField] public GameObject? Line { get; set; }
    [TemplateField] public WorldText? Label { get; set; }

    private float placedZ = float.NaN;

    protected override void OnFrame()
    {
        var z = Transform.Position.Z;
        if (z == placedZ) return;
        var hill = SkiHill.Current;
        if (hill == null) return;
        placedZ = z;
        var show = z > HillProfile.LipZ;
        if (Line != null)
        {
            Line.SetActive(show);
            var p = Line.Transform.Position;
            Line.Transform.Position = p with { Y = hill.LandingHeightAt(z) + 0.06f };
        }
        if (Label != null)
        {
            Label.GameObject.SetActive(show);
            Label.Content = Controller.PlayerController.DistanceText(z);
            var p = Label.Transform.Position;
            Label.Transform.Position = p with { Y = hill.LandingHeightAt(z) + 2.6f };
        }
    }
}
