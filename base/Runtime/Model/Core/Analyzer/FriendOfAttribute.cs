namespace Novaro;

/// <summary>For source analysis: the entity class whose members this class may touch. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class FriendOfAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
