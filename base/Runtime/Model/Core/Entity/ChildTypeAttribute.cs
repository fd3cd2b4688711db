namespace Novaro;

/// <summary>Names the class of children an entity class accepts; documentation only, not enforced.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ChildTypeAttribute(Type? type = null) : Attribute
{
    public Type? type { get; } = type;
}
