using System.Numerics;
using Velmora.Controller;
using Velmora.Model;
using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// Records the player's run, one pose a game step (a frame), from the frame the run starts to the
/// one that opens its result: where the skier's drawn figure stands, how it is turned and the
/// animation state it shows. When the run has set its hill's best, the recording becomes that
/// hill's ghost. It only reads the run.
/// </summary>
[TemplateComponent]
public sealed class GhostRecorder : Behaviour
{
    [TemplateField] public PlayerController? Player { get; set; }

    /// <summary>The drawn figure whose pose is recorded.</summary>
    [TemplateField] public Transform? Figure { get; set; }

    private GhostRecording? recording;
    private bool done;

    /// <summary>The recording so far; null before the run starts.</summary>
    public GhostRecording? Recording => recording;

    // At the frame's end, so the pose is the one the frame draws: the skier's body is where the
    // physics world drew it, and the landing's turns have been applied.
    protected override void OnFrameEnd()
    {
        if (done || Player == null || Figure == null) return;
        if (recording == null)
        {
            if (!AppUtil.IS_PLAYING) return;
            recording = new GhostRecording(Player.StageNumber);
        }
        Matrix4x4.Decompose(Figure.RenderWorldMatrix, out _, out var rotation, out var position);
        recording.Add(position, rotation, Player.PlayerAnimator?.CurrentState ?? "idle");
        if (!Player.RunEnded) return;
        done = true;
        Keep();
    }

    // A run that stored its hill's best leaves its recording as the hill's ghost.
    private void Keep()
    {
        if (recording == null || recording.Count == 0 || LastRun.Current is not { NewBest: true } last || last.Stage != recording.Hill) return;
        recording.BestZ = Hills.Best(recording.Hill);
        GhostFiles.Save(recording);
    }
}
