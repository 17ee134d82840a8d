using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Controller;

/// <summary>Turns a fan's blades 10 degrees a frame about their own vertical axis; the wind itself is the stage's volumes.</summary>
[TemplateComponent]
public sealed class FanController : Behaviour
{
    public const float DEGREES_PER_FRAME = 10f;

    [TemplateField] public GameObject? wings;

    protected override void OnFrame()
    {
        if (wings == null) return;
        var t = wings.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DEGREES_PER_FRAME * MathF.PI / 180f);
    }
}
