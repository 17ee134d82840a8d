using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Tweening;

/// <summary>
/// One running animation of a transform or canvas group, advanced on scaled game time by the
/// <see cref="TweenSystem"/>. It ends when its time is up, when killed, or when its object goes.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Rotate, Move, Fade, Punch }

    internal Kind What;
    internal Transform? Transform;
    internal CanvasGroup? Group;
    internal Quaternion FromRotation, ToRotation;
    internal Vector3 FromVector, ToVector;
    internal float FromAlpha, ToAlpha;
    internal int Oscillations;
    internal float Elasticity;
    internal float Elapsed;
    private Action? completed;

    internal Tween() { }

    public float Duration { get; internal set; }
    public Ease Ease { get; internal set; }

    /// <summary>True until the tween has finished or was killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Runs <paramref name="action"/> once the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    /// <summary>Stops where it is; a punch puts the scale back where it started.</summary>
    public void Kill()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (What == Kind.Punch && Transform != null && !Transform.GameObject.IsDestroyed) Transform.LocalScale = FromVector;
    }

    /// <summary>Jumps to the end pose and completes.</summary>
    public void Complete()
    {
        if (!IsPlaying) return;
        Elapsed = Duration;
        Apply(1f);
        Finish();
    }

    internal bool TargetGone =>
        What == Kind.Fade ? Group == null || Group.IsDestroyed : Transform == null || Transform.GameObject.IsDestroyed;

    internal bool SameTarget(Tween other) =>
        other.What == What && (What == Kind.Fade ? other.Group == Group : other.Transform == Transform);

    /// <summary>Advances by game seconds; false once finished.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsPlaying) return false;
        if (TargetGone) { IsPlaying = false; return false; }
        Elapsed += seconds;
        if (Elapsed >= Duration)
        {
            Apply(1f);
            Finish();
            return false;
        }
        Apply(Elapsed / Duration);
        return true;
    }

    private void Finish()
    {
        IsPlaying = false;
        completed?.Invoke();
    }

    private void Apply(float t)
    {
        switch (What)
        {
            case Kind.Rotate:
                Transform!.LocalRotation = t >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, Easing.Apply(Ease, t));
                break;
            case Kind.Move:
                Transform!.LocalPosition = t >= 1f ? ToVector : Vector3.Lerp(FromVector, ToVector, Easing.Apply(Ease, t));
                break;
            case Kind.Fade:
                Group!.Alpha = t >= 1f ? ToAlpha : FromAlpha + (ToAlpha - FromAlpha) * Easing.Apply(Ease, t);
                break;
            case Kind.Punch:
                Transform!.LocalScale = t >= 1f ? FromVector : FromVector + ToVector * PunchCurve(t, Oscillations, Elasticity);
                break;
        }
    }

    /// <summary>
    /// A decaying swing: out towards the punch, back past the start by <paramref name="elasticity"/>
    /// of that, and so on, <paramref name="oscillations"/> swings in all, ending at exactly 0.
    /// </summary>
    internal static float PunchCurve(float t, int oscillations, float elasticity)
    {
        var swing = MathF.Sin(t * oscillations * MathF.PI);
        if (swing < 0f) swing *= elasticity;
        return swing * (1f - t);
    }
}
