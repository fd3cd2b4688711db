namespace Novaro.Engine.Tweens;

/// <summary>How a tween's progress maps onto its value: the shape of the curve from start to end.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear = 0,

    /// <summary>Starts slow and speeds up (t²).</summary>
    InQuad = 1,

    /// <summary>Starts fast and slows down (1 − (1 − t)²).</summary>
    OutQuad = 2,

    /// <summary>Starts slow along a quarter sine (1 − cos(t·π/2)).</summary>
    InSine = 3,
}

/// <summary>The curves of <see cref="Ease"/>.</summary>
public static class EaseCurve
{
    /// <summary>The eased value of progress <paramref name="t"/>, clamped to [0, 1] first; 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InSine => t >= 1f ? 1f : 1f - MathF.Cos(t * MathF.PI / 2f),
            _ => t,
        };
    }
}
