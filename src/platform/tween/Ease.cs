namespace Velmora.Platform.Tweening;

/// <summary>How a tween's progress runs from 0 to 1.</summary>
public enum Ease
{
    Linear,
    /// <summary>Fast start, slowing to a stop (the default).</summary>
    OutQuad,
    /// <summary>Very fast start with a long, soft settle.</summary>
    OutExpo,
}

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => t * (2f - t),
            Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            _ => t,
        };
    }
}
