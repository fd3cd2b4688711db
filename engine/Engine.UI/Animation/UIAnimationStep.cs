using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Animation;

/// <summary>
/// One step of a UI animation: after <see cref="Delay"/> seconds it runs for <see cref="Duration"/> seconds,
/// and <see cref="Apply"/> gets its progress from 0 to 1 every frame it runs (and 1 once when it ends).
/// Steps are components kept on the animated UI; a <see cref="UIAnimator"/> lists them in its intro and outro.
/// </summary>
public abstract class UIAnimationStep : Component
{
    public float Delay;

    public float Duration = 0.3f;

    /// <summary>The step's scene object, unless <see cref="target"/> names another.</summary>
    public SceneObject? target;

    /// <summary>When the step ends, counted from the start of its animation.</summary>
    public float EndTime => Math.Max(0, Delay) + Math.Max(0, Duration);

    /// <summary>The object the step animates.</summary>
    protected SceneObject Target => target ?? SceneObject;

    /// <summary>Called when its animation starts, before the first <see cref="Apply"/>: the place to read start values.</summary>
    public virtual void Begin()
    {
    }

    /// <summary>Sets the animated value for progress <paramref name="t"/> in [0, 1].</summary>
    public abstract void Apply(float t);
}
