using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Run;

/// <summary>A stage's sky: when the stage is created, the main camera paints this sky and fog.</summary>
[TemplateComponent]
public sealed class StageSky : Behaviour
{
    [TemplateField] public Color SkyTop { get; set; } = new(0.25f, 0.5f, 0.84f);
    [TemplateField] public Color SkyBottom { get; set; } = new(0.86f, 0.92f, 1f);
    [TemplateField] public Color FogColor { get; set; } = new(0.86f, 0.92f, 1f);

    protected override void OnCreate() => Apply();

    protected override void OnStart() => Apply();

    private void Apply()
    {
        if (Camera.Main is not { } camera) return;
        camera.Background = CameraBackground.SkyGradient;
        camera.SkyTop = SkyTop;
        camera.SkyBottom = SkyBottom;
        camera.FogColor = FogColor;
    }
}
