namespace Novaro;

/// <summary>For source analysis: the entity class this class may be a component of. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ComponentOfAttribute(Type? type = null) : Attribute
{
    public Type? Type { get; } = type;
}
