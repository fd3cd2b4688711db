namespace Novaro;

/// <summary>For source analysis: the entity class this class may be a child of. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ChildOfAttribute(Type? type = null) : Attribute
{
    public Type? type { get; } = type;
}
