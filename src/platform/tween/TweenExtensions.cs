using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Tweening;

/// <summary>Starting tweens. A new tween of the same kind on the same target replaces the running one.</summary>
public static class TweenExtensions
{
    /// <summary>Turns the local rotation to these Euler angles (degrees) the shortest way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = New(Tween.Kind.Rotate, seconds, ease);
        tween.Transform = transform;
        tween.FromRotation = transform.LocalRotation;
        var to = EulerMath.FromEuler(eulerDegrees);
        // q and −q are the same rotation; pick the one on the near side so the slerp takes the short arc.
        tween.ToRotation = Quaternion.Dot(tween.FromRotation, to) < 0f ? -to : to;
        return Start(tween);
    }

    /// <summary>Moves the local position to <paramref name="target"/>.</summary>
    public static Tween MoveLocal(this Transform transform, Vector3 target, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = New(Tween.Kind.Move, seconds, ease);
        tween.Transform = transform;
        tween.FromVector = transform.LocalPosition;
        tween.ToVector = target;
        return Start(tween);
    }

    /// <summary>Fades the group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween Fade(this CanvasGroup group, float alpha, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = New(Tween.Kind.Fade, seconds, ease);
        tween.Group = group;
        tween.FromAlpha = group.Alpha;
        tween.ToAlpha = alpha;
        return Start(tween);
    }

    /// <summary>
    /// Swings the local scale out by <paramref name="strength"/> and back, <paramref name="oscillations"/>
    /// swings over <paramref name="seconds"/>; <paramref name="elasticity"/> (0..1) is how far it swings back
    /// past the start. It ends exactly at the scale it started from.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 strength, float seconds, int oscillations = 10, float elasticity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(oscillations, 1);
        var tween = New(Tween.Kind.Punch, seconds, Ease.Linear);
        tween.Transform = transform;
        tween.Oscillations = oscillations;
        tween.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        tween.ToVector = strength;
        var system = TweenSystem.Of(transform.GameObject.Engine);
        // A punch on a punch starts from the first one's rest scale, so repeated punches never drift.
        tween.FromVector = system.RunningPunchRest(transform) ?? transform.LocalScale;
        return system.Add(tween);
    }

    private static Tween New(Tween.Kind kind, float seconds, Ease ease)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "tween duration must be a finite number of at least 0");
        return new Tween { What = kind, Duration = seconds, Ease = ease };
    }

    private static Tween Start(Tween tween)
    {
        var engine = tween.What == Tween.Kind.Fade ? tween.Group!.GameObject.Engine : tween.Transform!.GameObject.Engine;
        return TweenSystem.Of(engine).Add(tween);
    }
}
