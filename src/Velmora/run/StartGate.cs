using Velmora.Controller;
using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>The start of a stage's in-run: when the stage is created, the skier is put here, standing still.</summary>
[TemplateComponent]
public sealed class StartGate : Behaviour
{
    protected override void OnCreate()
    {
        var player = Engine.FindObjectOfType<PlayerController>();
        var skier = player?.playerObject;
        if (skier == null) return;
        skier.Transform.Position = Transform.Position;
        skier.Transform.Rotation = Transform.Rotation;
        if (player!.playerRigidBody is { } body) body.Velocity = System.Numerics.Vector3.Zero;
    }
}
