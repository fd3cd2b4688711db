namespace Novaro.Benchmarks.Infrastructure;

/// <summary>
/// The goal of one measured benchmark against its category's baseline: at most <see cref="MaxRatio"/>
/// times the baseline's mean and, with <see cref="NoAllocation"/>, 0 B allocated per operation. The ratio
/// table prints whether the run met it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute(double maxRatio) : Attribute
{
    public double MaxRatio { get; } = maxRatio;

    public bool NoAllocation { get; init; }
}
