using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tweens;

/// <summary>A float moved from a fixed start to an end value, handed to a setter at every step.</summary>
internal sealed class FloatTween(object? target, float from, float to, float duration, Action<float> setter) : Tween(target, duration)
{
    private protected override void Apply(float eased) => setter(from + (to - from) * eased);
}

/// <summary>A float moved from the value it has when the tween begins (after its delay) to an end value.</summary>
internal sealed class FloatToTween(object target, Func<float> getter, Action<float> setter, float to, float duration) : Tween(target, duration)
{
    private float _from;

    private protected override void Begin() => _from = getter();

    private protected override void Apply(float eased) => setter(_from + (to - _from) * eased);

    private protected override bool TargetIsGone() => TransformTween.IsGone(Target);
}

/// <summary>A transform's local scale or local position moved from its value when the tween begins to an end value.</summary>
internal sealed class TransformTween(Transform transform, bool scale, Vector3 to, float duration) : Tween(transform, duration)
{
    private Vector3 _from;

    private protected override void Begin() => _from = scale ? transform.LocalScale : transform.LocalPosition;

    private protected override void Apply(float eased)
    {
        var value = Vector3.Lerp(_from, to, eased);
        if (scale)
            transform.LocalScale = value;
        else
            transform.LocalPosition = value;
    }

    private protected override bool TargetIsGone() => IsGone(transform);

    /// <summary>A component whose scene object was destroyed, or a destroyed scene object.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        Component component => !component.IsAlive,
        SceneObject sceneObject => !sceneObject.IsAlive,
        _ => false,
    };
}
