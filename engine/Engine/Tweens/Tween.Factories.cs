using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tweens;

// The factories of the tween kinds and the operations by target; they act on the running engine's runner.
public abstract partial class Tween
{
    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds,
    /// handed to <paramref name="setter"/> at every step. <paramref name="target"/> is the key of <see cref="KillTweensOf"/>;
    /// when it is a scene object or a component, the tween ends with that object.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return TweenRunner.Current.Add<Tween>(target is null
            ? new FloatTween(null, from, to, duration, setter)
            : new FloatToTween(target, () => from, setter, to, duration));
    }

    /// <summary>Fades <paramref name="target"/>'s alpha from its value when the tween begins to <paramref name="to"/>.</summary>
    public static Tween Alpha(IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Current.Add(new FloatToTween(target, () => target.Alpha, a => target.Alpha = a, to, duration));
    }

    /// <summary>Fades any alpha reached through <paramref name="getter"/> and <paramref name="setter"/> (an image's
    /// colour, for one), filed under <paramref name="target"/>.</summary>
    public static Tween Alpha(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return TweenRunner.Current.Add(new FloatToTween(target, getter, setter, to, duration));
    }

    /// <summary>Scales <paramref name="transform"/> (its local scale) to <paramref name="to"/>; ends with its scene object.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Current.Add(new TransformTween(transform, scale: true, to, duration));
    }

    /// <summary>Moves <paramref name="transform"/> (its local position) to <paramref name="to"/>; ends with its scene object.</summary>
    public static Tween Position(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Current.Add(new TransformTween(transform, scale: false, to, duration));
    }

    /// <summary>Ends every active tween of <paramref name="target"/>: where they are, or at their end values (raising
    /// their completion) with <paramref name="complete"/>. Answers how many were ended.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Current.Kill(target, complete);
    }

    /// <summary>Whether <paramref name="target"/> has an active tween.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Current.IsTweening(target);
    }
}
