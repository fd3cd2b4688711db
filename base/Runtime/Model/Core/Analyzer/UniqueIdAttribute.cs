namespace Novaro;

/// <summary>For source analysis: the constants of the class must be unique within [Min, Max]. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UniqueIdAttribute(int min = int.MinValue, int max = int.MaxValue) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}
