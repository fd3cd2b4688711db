namespace Novaro;

/// <summary>For source analysis: how a static field is reset. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StaticFieldAttribute : Attribute
{
    public StaticFieldAttribute()
    {
    }

    public StaticFieldAttribute(object? valueToAssign)
    {
        this.valueToAssign = valueToAssign;
    }

    public StaticFieldAttribute(bool assignNewTypeInstance)
    {
        this.assignNewTypeInstance = assignNewTypeInstance;
    }

    public object? valueToAssign { get; }

    public bool assignNewTypeInstance { get; }
}
