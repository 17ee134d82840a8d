using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Keeps a camera rig on its target's position (never its rotation), so the camera under it can
/// be moved and turned in the rig's space while the skier tumbles and spins. Follows where the
/// target is drawn, so slow motion stays smooth.
/// </summary>
[TemplateComponent]
public sealed class CameraFollow : Behaviour
{
    [TemplateField] public Transform? Target { get; set; }

    protected internal override void OnStart() => Follow();

    protected internal override void OnFrame() => Follow();

    public void Follow()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        var at = Target.HasRenderPose ? Target.RenderWorldMatrix.Translation : Target.Position;
        if (Transform.Position != at) Transform.Position = at;
    }
}
