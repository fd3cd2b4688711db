using System.Numerics;

namespace Novaro.Engine.UI.Animation;

/// <summary>
/// A value of a targeted animation step: one value for every target (the single-value kind), or one per target.
/// Offsetting (adding the target's own value) is a switch the steps here keep off.
/// </summary>
public class StepValue<T>
{
    private readonly List<T> _perTarget = [];

    public StepValue(T value = default!) => Value = value;

    /// <summary>The value of the single-value kind.</summary>
    public T Value { get; set; }

    public bool IsSingleValue { get; set; } = true;

    public bool UseOffset { get; set; }

    /// <summary>How many targets the value serves; per-target values grow or shrink with it.</summary>
    public int TargetCount
    {
        get => _perTarget.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_perTarget.Count < value)
                _perTarget.Add(Value);
            if (_perTarget.Count > value)
                _perTarget.RemoveRange(value, _perTarget.Count - value);
        }
    }

    /// <summary>Sets the value of one target (the per-target kind).</summary>
    public void SetValue(int targetIndex, T value)
    {
        if (targetIndex >= TargetCount)
            TargetCount = targetIndex + 1;
        _perTarget[targetIndex] = value;
    }

    /// <summary>The value for target <paramref name="targetIndex"/>.</summary>
    public virtual T GetValue(int targetIndex) =>
        IsSingleValue || targetIndex < 0 || targetIndex >= _perTarget.Count ? Value : _perTarget[targetIndex];
}

public sealed class FloatStepValue(float value = 0) : StepValue<float>(value);

/// <summary>A float that never answers below 0.</summary>
public sealed class PositiveFloatStepValue(float value = 0) : StepValue<float>(value)
{
    public override float GetValue(int targetIndex) => MathF.Max(0, base.GetValue(targetIndex));
}

/// <summary>A float kept within <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class FloatRangeStepValue(float min, float max) : StepValue<float>(min)
{
    public float Min { get; set; } = min;

    public float Max { get; set; } = max;

    public override float GetValue(int targetIndex) => Math.Clamp(base.GetValue(targetIndex), Min, Max);
}

public sealed class Vector2StepValue() : StepValue<Vector2>(Vector2.Zero);

public sealed class Vector3StepValue() : StepValue<Vector3>(Vector3.Zero);
