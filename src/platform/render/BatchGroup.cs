using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>
/// Marks a part whose shapes keep still relative to it — a stand, a limb, a turning rotor — and
/// draws them as one mesh per material from its start on (<see cref="StaticBatch.MergeGroup"/>).
/// A descendant with a group of its own moves on its own and is merged by that group.
/// </summary>
[TemplateComponent]
public sealed class BatchGroup : Behaviour
{
    /// <summary>The merged renderers made at start (empty when there was nothing to merge).</summary>
    public IReadOnlyList<ShapeRenderer> Batches { get; private set; } = [];

    // At start rather than creation: a template's overrides (colours) are in place by then.
    protected internal override void OnStart() => Batches = StaticBatch.MergeGroup(GameObject);
}
