using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Controller;

/// <summary>
/// What the skier and the rivals share: a figure whose animator follows its contacts during a run.
/// Leaving the snow puts it in the air, a pole stops it running and letting go of one starts it
/// again; what touching the ground does is each runner's own.
/// </summary>
public abstract class SlopeRunner : Behaviour
{
    [TemplateField] public Animator? PlayerAnimator;

    protected override void OnContactBegin(Contact contact)
    {
        if (!AppUtil.IS_PLAYING) return;
        var tag = contact.Other.Tag;
        if (tag == "Pole") PlayerAnimator?.SetTrigger("StopRunning");
        else Touched(tag);
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (!AppUtil.IS_PLAYING) return;
        var tag = contact.Other.Tag;
        if (tag == "floor") PlayerAnimator?.SetTrigger("InAir");
        if (tag == "Pole") PlayerAnimator?.SetTrigger("StartRunning");
    }

    /// <summary>A contact during the run with a collider tagged <paramref name="tag"/> other than a pole.</summary>
    protected abstract void Touched(string tag);
}
