using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>Fades and locks a whole UI subtree: alphas multiply down the tree, and a non-interactable group disables every button under it.</summary>
[TemplateComponent]
public sealed class CanvasGroup : Component
{
    [TemplateField]
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the graphics and buttons under the group are skipped by the pointer, as if absent.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every group at or above <paramref name="transform"/>.</summary>
    public static float EffectiveAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t != null; t = t.Parent)
        {
            // Indexed: the renderer asks for every element every frame, and an interface enumerator allocates.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup g && !g.IsDestroyed) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }
        return alpha;
    }

    internal static (bool Interactable, bool BlocksRaycasts) Flags(Transform transform)
    {
        bool interactable = true, blocks = true;
        // Indexed loops: the pressed look asks this every frame a button is held.
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup g && !g.IsDestroyed)
                {
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
        }
        return (interactable, blocks);
    }
}
