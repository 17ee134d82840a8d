using System.Numerics;
using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Util.Constants;

namespace Velmora.Run;

/// <summary>
/// The ghost of the hill's best run: a pale, see-through skier that replays the recorded poses one
/// a game step from the moment the player's run starts, a little to the side of the player's line.
/// It is drawn only: it has no body, collider or trigger, so nothing of the run (rivals, flags,
/// reward) can meet it. Hidden while there is no recording, or the ghost setting is off.
/// </summary>
[TemplateComponent]
public sealed class GhostRunner : Behaviour
{
    /// <summary>How far to the side of the recorded line the ghost runs, so it never hides inside the player.</summary>
    public static readonly Vector3 Offset = new(1.6f, 0f, 0f);

    // A cold blue wash, half see-through: it reads against the snow and never as a second player.
    private static readonly Color Pale = new(0.62f, 0.8f, 1f);
    private const float Opacity = 0.5f;

    [TemplateField] public PlayerController? Player { get; set; }

    /// <summary>The ghost's figure, posed from the recording.</summary>
    [TemplateField] public Transform? Figure { get; set; }

    [TemplateField] public CharacterPose? Pose { get; set; }

    private GhostRecording? recording;
    private bool looked;
    private int step;

    /// <summary>The recording being replayed; null when there is none.</summary>
    public GhostRecording? Recording => recording;

    /// <summary>The recorded step shown now; -1 before the run starts or without a recording.</summary>
    public int ShownStep { get; private set; } = -1;

    protected override void OnCreate()
    {
        foreach (var shape in GameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
            shape.Color = Color.Lerp(shape.Color, Pale, 0.65f) with { A = Opacity };
        Show(false);
    }

    // At the frame's end, as the recording was taken: step k is shown in the k-th frame of the run.
    protected override void OnFrameEnd()
    {
        if (Player == null || Figure == null) return;
        if (!looked)
        {
            // The run controller names its stage when it starts, before the first frame.
            if (Player.StageNumber == 0) return;
            looked = true;
            if (ProgressSchema.GhostOn.Load()) recording = GhostFiles.Load(Player.StageNumber);
        }
        if (recording == null || recording.Count == 0 || (step == 0 && !AppUtil.IS_PLAYING)) return;
        if (step == 0) Show(true);
        var at = Math.Min(step, recording.Count - 1);
        Figure.Position = recording.PositionAt(at) + Offset;
        Figure.Rotation = recording.RotationAt(at);
        if (Pose != null) Pose.ShownState = recording.StateAt(at);
        ShownStep = at;
        step++;
    }

    private void Show(bool shown)
    {
        if (Figure != null && Figure.GameObject.ActiveSelf != shown) Figure.GameObject.SetActive(shown);
    }
}
