using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Dialogs;

/// <summary>
/// Paper confetti falling over a dialog's dimming, beneath its card, for a few seconds after it is
/// shown: across the whole window, the bars beside the layout too, and never over the card's texts
/// (the dialog draws it before the card). The pieces follow a fixed pattern, so the game's random
/// source is left alone and a seeded session replays the same.
/// </summary>
[TemplateComponent]
public sealed class Confetti : Behaviour
{
    private static readonly Color[] Palette =
    [
        new(1f, 0.82f, 0.4f), new(0.94f, 0.28f, 0.44f), new(0.024f, 0.84f, 0.63f),
        new(0.23f, 0.53f, 1f), new(0.51f, 0.22f, 0.93f), new(1f, 1f, 1f),
    ];

    [TemplateField] public int Count { get; set; } = 80;
    [TemplateField] public float Seconds { get; set; } = 4f;

    private readonly List<(RectTransform Rect, Transform Transform, float X, float Y, float Fall, float Sway, float Spin)> pieces = [];
    private float elapsed;

    /// <summary>Pieces still falling; none once the shower is over.</summary>
    public int Falling => pieces.Count;

    protected override void OnStart()
    {
        // The window in the layout's frame, bars included; as many pieces for each frame's width of it.
        var window = ReferenceFrame.Visible(Input.Current.ScreenSize);
        var count = (int)MathF.Ceiling(Count * MathF.Max(1f, window.Width / ReferenceFrame.Width));
        for (var i = 0; i < count; i++)
        {
            // Golden-ratio steps spread the pieces evenly without a random source.
            float Step(float k) => (i * k) % 1f;
            var piece = new GameObject("Piece");
            piece.Transform.SetParent(Transform, keepWorld: false);
            var rect = piece.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(16f + 10f * Step(0.5698f), 26f + 12f * Step(0.3247f));
            var image = piece.AddComponent<Image>();
            image.Color = Palette[i % Palette.Length];
            image.RaycastTarget = false;
            pieces.Add((rect, piece.Transform, window.X + window.Width * Step(0.6180f), window.Y - 700f + 900f * Step(0.7548f),
                420f + 360f * Step(0.4142f), 1f + 1.5f * Step(0.2360f), 4f + 6f * Step(0.1716f)));
        }
        Place();
    }

    protected override void OnFrame()
    {
        if (pieces.Count == 0) return;
        elapsed += Engine.Time.UnscaledDeltaTime;
        if (elapsed >= Seconds)
        {
            foreach (var p in pieces) p.Transform.GameObject.Destroy();
            pieces.Clear();
            return;
        }
        Place();
    }

    private void Place()
    {
        foreach (var (rect, transform, x, y, fall, sway, spin) in pieces)
        {
            rect.AnchoredPosition = new Vector2(x + 36f * MathF.Sin(elapsed * sway * 2f * MathF.PI), -(y + fall * elapsed));
            // Turning over as it falls: the piece narrows and widens.
            transform.LocalScale = new Vector3(MathF.Abs(MathF.Cos(elapsed * spin)) * 0.8f + 0.2f, 1f, 1f);
        }
    }
}
